namespace Pelmor.AssetGen.Sound;

/// <summary>Turns rendered sound into loops that repeat without a click.</summary>
internal static class LoopMaker
{
    /// <summary>
    /// From a rendering <paramref name="crossfadeSeconds"/> longer than the loop, folds the overhang
    /// back over the start with an equal-power cross-fade (right for noise-like sound, whose two
    /// halves are unrelated). The last sample then runs straight into the first.
    /// </summary>
    public static SoundBuffer FoldOverhang(SoundBuffer rendered, double loopSeconds, double crossfadeSeconds)
    {
        var length = SoundBuffer.ToSamples(loopSeconds);
        var fade = SoundBuffer.ToSamples(crossfadeSeconds);
        if (rendered.Length < length + fade) throw new ArgumentException("rendering too short for the loop and its cross-fade");
        var loop = new SoundBuffer(rendered.ChannelCount, length);
        for (var c = 0; c < rendered.ChannelCount; c++)
        {
            var src = rendered.Channels[c];
            var dst = loop.Channels[c];
            Array.Copy(src, dst, length);
            for (var i = 0; i < fade; i++)
            {
                var t = (i + 0.5) / fade;
                dst[i] = src[i] * Math.Sin(t * Math.PI / 2) + src[length + i] * Math.Cos(t * Math.PI / 2);
            }
        }
        return loop;
    }

    /// <summary>
    /// Turns a mono loop so that it starts at its quietest zero crossing: its first and last samples
    /// are then both next to zero, and the loop is as seamless as before.
    /// </summary>
    public static void StartAtZeroCrossing(SoundBuffer loop)
    {
        if (loop.ChannelCount != 1) throw new ArgumentException("only mono loops are turned");
        var s = loop.Left;
        var n = s.Length;
        var best = 0;
        var bestCost = double.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var prev = s[(i - 1 + n) % n];
            if (prev < 0 && s[i] >= 0)
            {
                // An upward crossing, the two samples around it as small as can be.
                var cost = Math.Abs(prev) + Math.Abs(s[i]);
                if (cost < bestCost) { bestCost = cost; best = i; }
            }
        }
        if (best == 0) return;
        var turned = new double[n];
        Array.Copy(s, best, turned, 0, n - best);
        Array.Copy(s, 0, turned, n - best, best);
        Array.Copy(turned, s, n);
    }
}
