Console.WriteLine("Pelmor server: not built yet.");
