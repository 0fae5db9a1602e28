// Runs the load generator on the console; its awaited result becomes the process exit code.
return await Torvela.Load.LoadProgram.RunAsync(args, Console.Out, Console.Error);
