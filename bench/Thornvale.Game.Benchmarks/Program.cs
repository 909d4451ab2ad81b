using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Thornvale.Game.Benchmarks.MatchBenchmark).Assembly).Run(args);
