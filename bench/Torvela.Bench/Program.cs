using BenchmarkDotNet.Running;

// "render" and "town" draw through the window (run them under xvfb-run); everything else goes to the CPU benchmarks.
if (args.Length > 0 && args[0] == "render") Torvela.Bench.RenderBenchmark.Run();
else if (args.Length > 0 && args[0] == "serverloop") return Torvela.Bench.ServerLoop.Run(args[1..]);
else if (args.Length > 0 && args[0] == "town") Torvela.Bench.TownRenderBenchmark.Run(args.Length > 1 && args[1].Split('x') is [var w, var h] ? (int.Parse(w), int.Parse(h)) : null);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
