Console.WriteLine("Pelmor desktop host: not built yet.");
