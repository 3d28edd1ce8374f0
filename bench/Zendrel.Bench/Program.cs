BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Zendrel.Bench.Update.ExtractionBenchmarks).Assembly).Run(args);
