using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Velkor.Physics.Bench;

// Each iteration builds a fresh arena, so one invocation per iteration.
var config = DefaultConfig.Instance
    .AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(5).WithIterationCount(30))
    .AddColumn(StatisticColumn.Median);
BenchmarkRunner.Run<PhysicsStepBenchmark>(config, args);
