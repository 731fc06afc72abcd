Console.WriteLine("Pelmor benchmarks: not built yet.");
