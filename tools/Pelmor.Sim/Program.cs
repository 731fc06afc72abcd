Console.WriteLine("Pelmor.Sim: not built yet.");
