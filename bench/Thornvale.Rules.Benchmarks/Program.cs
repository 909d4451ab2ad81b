using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Thornvale.Rules.Benchmarks.BotMatchBenchmark).Assembly).Run(args);
