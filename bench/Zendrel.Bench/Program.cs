if (args is ["soak", .. var soak]) return Zendrel.Bench.Soak.Soak.Run(soak);
if (args is ["hall-rooms", .. var hall]) return Zendrel.Bench.Hall.HallRoomsScroll.Run(hall);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Zendrel.Bench.Update.ExtractionBenchmarks).Assembly).Run(args);
return 0;
