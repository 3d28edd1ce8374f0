if (args is ["soak", .. var soak]) return Zendrel.Bench.Soak.Soak.Run(soak);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Zendrel.Bench.Update.ExtractionBenchmarks).Assembly).Run(args);
return 0;
