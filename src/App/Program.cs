using App;

return Launcher.Run(args, Console.Out, Console.Error);
