Console.WriteLine("Pelmor.SaveTool: not built yet.");
