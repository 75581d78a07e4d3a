namespace RoomServer;
static class ServerBench
{
    public static int Run(int rooms, int seconds) => throw new NotImplementedException();
    public static void PrintServerFigures(RoomHost host) { }
}
static class FuzzBench { public static int Run(int packets) => throw new NotImplementedException(); }
