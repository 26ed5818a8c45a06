/*
 * Passes the command line to BenchmarkDotNet to pick and run benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Velkor.Engine.Bench.FrameBenchmark).Assembly).Run(args);
