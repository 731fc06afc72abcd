// Sounds: `dotnet run --project tools/Pelmor.AssetGen -- --sounds [DIR]` writes content/sound (or DIR) and stops.
if (args.Contains("--sounds")) Environment.Exit(Pelmor.AssetGen.Sound.SoundGen.RunFromArgs(args));

Console.WriteLine("Pelmor.AssetGen: not built yet.");
