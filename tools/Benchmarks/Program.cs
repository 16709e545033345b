/*
 * Lets the command-line arguments choose which of this assembly's benchmarks BenchmarkDotNet runs.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Fourfold.Benchmarks.LevelBenchmarks).Assembly).Run(args);
