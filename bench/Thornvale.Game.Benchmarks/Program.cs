/*
 * Hands the command line to BenchmarkDotNet, which selects among this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Thornvale.Game.Benchmarks.MoveFindingBenchmark).Assembly).Run(args);
