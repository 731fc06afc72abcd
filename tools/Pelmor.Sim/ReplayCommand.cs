using Pelmor.Game.Match;

namespace Pelmor.Sim;

/// <summary>--verify-replay: plays a replay file again headless and says whether it is the same match.</summary>
public static class ReplayCommand
{
    /// <summary>0 when the replay agrees, 1 when it parts (or cannot be read), with one line either way.</summary>
    public static int verify(string path, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        MatchRecording recording;
        try { recording = ReplayStore.load(path); }
        catch (InvalidDataException e)
        {
            errors.WriteLine("Pelmor.Sim: " + path + ": " + e.Message);
            return 1;
        }
        var verdict = ReplayCheck.verify(recording);
        if (!verdict.verifiable)
        {
            output.WriteLine("replay not verifiable: " + verdict.detail);
            return 1;
        }
        if (verdict.agrees)
        {
            output.WriteLine("replay verified");
            return 0;
        }
        output.WriteLine("replay differs at step " + verdict.firstDifferentStep + ": " + verdict.detail);
        return 1;
    }
}
