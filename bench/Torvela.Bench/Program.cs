using BenchmarkDotNet.Running;

// "render" draws through the window (run it under xvfb-run); everything else goes to the CPU benchmarks.
if (args.Length > 0 && args[0] == "render") Torvela.Bench.RenderBenchmark.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
