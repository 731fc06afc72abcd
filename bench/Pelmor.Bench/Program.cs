using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Pelmor.Bench.MatchStepBench).Assembly).Run(args);
