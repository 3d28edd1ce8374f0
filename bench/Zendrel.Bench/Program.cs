// Runs the hand-written bench named by the first argument and returns its exit code; other
// arguments, or none, go to BenchmarkDotNet's switcher.
if (args is ["soak", .. var soak]) return Zendrel.Bench.Soak.Soak.Run(soak);
if (args is ["mahjong-window", ..]) return Zendrel.Bench.Table.MahjongWindow.Run(args);
if (args is ["hall-rooms", .. var hall]) return Zendrel.Bench.Hall.HallRoomsScroll.Run(hall);
if (args is ["blur", .. var blur]) return Zendrel.Bench.Rendering.BlurWindowRun.Run(blur);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Zendrel.Bench.Update.ExtractionBenchmarks).Assembly).Run(args);
return 0;
