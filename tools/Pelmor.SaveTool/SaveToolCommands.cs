/*
 * Converts between encrypted save files and readable JSON. Run picks the command from the shape of
 * the arguments, and Show and Write do the work, both reading their input through TryReadText.
 * Expected failures are reported where they occur, with the file's name, while the rest reach the
 * catch in Run; either way the caller gets an exit code and not an exception. Output goes to the
 * writers passed in, so a caller can capture it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pelmor.Game.Progress;
using Pelmor.Platform.Storage;

namespace Pelmor.SaveTool;

/// <summary>
/// Looks into and writes Pelmor save files:
///   show FILE             print the decrypted game state as indented JSON
///   write JSONFILE FILE   check that JSONFILE is a game state, then encrypt it into FILE
/// Exit code 0 on success, 2 for bad arguments or files that cannot be read or written.
/// </summary>
public static class SaveToolCommands
{
    public const int Ok = 0;
    public const int Failed = 2;

    private const string Usage =
        "usage: Pelmor.SaveTool show FILE\n" +
        "       Pelmor.SaveTool write JSONFILE FILE";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            switch (args)
            {
                // The patterns match the exact number of arguments, so "show" with no file or with
                // two falls through to the usage text.
                case ["show", var file]: return Show(file, stdout, stderr);
                case ["write", var json, var file]: return Write(json, file, stdout, stderr);
                case ["-h" or "--help" or "help"]:
                    stdout.WriteLine(Usage);
                    return Ok;
                default:
                    stderr.WriteLine(args.Length == 0 ? "savetool: no command given" : "savetool: bad arguments: " + string.Join(' ', args));
                    stderr.WriteLine(Usage);
                    return Failed;
            }
        }
        catch (Exception e)
        {
            // Anything unforeseen still ends in one line, never a stack trace.
            stderr.WriteLine("savetool: " + e.Message);
            return Failed;
        }
    }

    private static int Show(string file, TextWriter stdout, TextWriter stderr)
    {
        if (!TryReadText(file, stderr, out var text)) return Failed;
        string json;
        // These exceptions mean text in the wrong format, a failed decryption or bytes that are
        // not valid text, so the file is reported as not being a save of this build.
        try { json = SaveFileCipherSettings.Default.Decrypt(text); }
        catch (Exception e) when (e is FormatException or CryptographicException or DecoderFallbackException)
        {
            stderr.WriteLine("savetool: " + file + " is not a save file of this build (" + e.Message + ")");
            return Failed;
        }
        // Indent finishes before anything is printed, so text that is not JSON leaves standard
        // output empty.
        try { stdout.WriteLine(GameStateJson.Indent(json)); }
        catch (JsonException e)
        {
            stderr.WriteLine("savetool: " + file + " decrypts, but not to JSON (" + e.Message + ")");
            return Failed;
        }
        return Ok;
    }

    private static int Write(string jsonFile, string file, TextWriter stdout, TextWriter stderr)
    {
        if (!TryReadText(jsonFile, stderr, out var json)) return Failed;
        string compact;
        try
        {
            // Called for its check alone: a JsonException here stops the command before FILE is
            // touched. What gets encrypted is the given text, minified, and not the parsed state
            // written out again.
            GameStateJson.GameStateFromJson(json);
            compact = GameStateJson.Minify(json);
        }
        catch (JsonException e)
        {
            stderr.WriteLine("savetool: " + jsonFile + " is not a game state: " + e.Message);
            return Failed;
        }
        // Uses the same cipher settings as Show, so a file written here can be shown again.
        try { AtomicFile.WriteAllText(file, SaveFileCipherSettings.Default.Encrypt(compact)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("savetool: cannot write " + file + ": " + e.Message);
            return Failed;
        }
        stdout.WriteLine("savetool: wrote " + file);
        return Ok;
    }

    /// <summary>
    /// Returns false once the error has been printed, so callers just return Failed. The text is
    /// set to empty first because an out parameter needs a value on the failing path too.
    /// </summary>
    private static bool TryReadText(string file, TextWriter stderr, out string text)
    {
        text = "";
        try
        {
            text = File.ReadAllText(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("savetool: cannot read " + file + ": " + e.Message);
            return false;
        }
    }
}
