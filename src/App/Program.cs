/*
 * Runs Launcher on the console streams and returns its exit code.
 */
using App;

return Launcher.Run(args, new SafeWriter(Console.Out), new SafeWriter(Console.Error));
