Console.WriteLine("Pelmor.AssetGen: not built yet.");
