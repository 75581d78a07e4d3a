using System.Globalization;

// Shared with the crash test (linked into it), so both sides agree on every key and value.
internal static class CrashKeys
{
    public static string Number(int i) => "Crash" + i.ToString(CultureInfo.InvariantCulture);
    public static int Value(int i) => i * 7919 + 3;
    public static string Text(int i) => "CrashText" + i.ToString(CultureInfo.InvariantCulture);
    public static string TextValue(int i) => $"value {i} " + new string((char)('a' + i % 26), 120);
    public static string Blob(int i) => "CrashBlob" + i.ToString(CultureInfo.InvariantCulture);
    public static byte[] BlobValue(int i) => Enumerable.Range(0, 2048).Select(b => (byte)(b ^ i)).ToArray();
}
