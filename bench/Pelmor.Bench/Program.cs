using BenchmarkDotNet.Running;
using Pelmor.Bench;

// --alloc: count steady-state allocations of the frame loop; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--alloc") return SteadyState.Run();
BenchmarkSwitcher.FromAssembly(typeof(SceneFrameBench).Assembly).Run(args);
return 0;
