using Pelmor.NetFigures;

// Figures of the online play: the traffic of a whole match beside a snapshot scheme, and a long
// fuzz run of the command decoder.
//   traffic [--seconds 90]          two headless game processes play a match through an in-process server
//   fuzz [--runs 1000000] [--seed 1] random and mutated commands into the decoder
//   peer ...                         one device of the traffic run (started by it)
var command = args.Length > 0 ? args[0] : "help";
var options = Options.Parse(args.Skip(1));
return command switch
{
    "traffic" => await TrafficRun.RunAsync(options),
    "fuzz" => DecoderFuzz.Run(options),
    "peer" => PeerRun.Run(options),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Pelmor.NetFigures traffic [--seconds 90] | fuzz [--runs 1000000] [--seed 1]");
    return 2;
}
