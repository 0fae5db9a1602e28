using BenchmarkDotNet.Running;

// "client [start|sprites|scenes|headless]..." prints the client's benchmark rows (run it under xvfb-run;
// "client-child" is its measuring half).
// "bigtown --redis HOST:PORT" measures a town of 100,000 shared by four servers through one Redis ("bigtown-others" is its other three servers).
// "render" and "town" draw through the window (run them under xvfb-run); everything else goes to the CPU benchmarks.
if (args.Length > 0 && args[0] == "render") Torvela.Bench.RenderBenchmark.Run();
else if (args.Length > 0 && args[0] == "service-cost") return Torvela.Bench.ServiceCost.Run(args[1..]);
else if (args.Length > 0 && args[0] == "bigtown") return Torvela.Bench.BigTown.Run(args[1..]);
else if (args.Length > 0 && args[0] == "bigtown-others") return Torvela.Bench.BigTown.Others(args[1..]);
else if (args.Length > 0 && args[0] == "client") return Torvela.Bench.ClientSuite.Run(args[1..]);
else if (args.Length > 1 && args[0] == "client-child") return Torvela.Bench.ClientSuite.Child(args[1], args[2..]);
else if (args.Length > 0 && args[0] == "town") Torvela.Bench.TownRenderBenchmark.Run(args.Length > 1 && args[1].Split('x') is [var w, var h] ? (int.Parse(w, System.Globalization.CultureInfo.InvariantCulture), int.Parse(h, System.Globalization.CultureInfo.InvariantCulture)) : null);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
