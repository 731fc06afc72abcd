namespace Pelmor.Platform.Backend;

/// <summary>Record paths are "node/child" made of letters, digits, '-' and '_' only, so a path can never reach elsewhere on the server.</summary>
public static class RecordPath
{
    public static bool IsValid(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 200) return false;
        var segments = path.Split('/');
        foreach (var s in segments)
        {
            if (s.Length == 0) return false;
            foreach (var c in s)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        }
        return segments.Length == 2;
    }
}
