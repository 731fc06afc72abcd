namespace Pelmor.Tests.Net;

/// <summary>Noise for the decoder: pure random bytes, real commands with bytes flipped, cut or extended, and right-sized commands with random fields.</summary>
public static class CommandFuzz
{
    private static readonly int[] Lengths = [8, 4, 4, 6, 8, 11, 40, 5, 2, 8, 2, 1, 2, 4, 4, 1, 13];

    /// <summary>Fills the buffer's front with one input; returns its size. Bytes past it stay from earlier inputs, as in a reused receive buffer.</summary>
    public static int Fill(Random random, byte[] buffer, byte[][] seeds)
    {
        switch (random.Next(4))
        {
            case 0:
            {
                var size = random.Next(4) == 0 ? random.Next(buffer.Length + 1) : random.Next(16);
                random.NextBytes(buffer.AsSpan(0, size));
                return size;
            }
            case 1:
            {
                var code = random.Next(20);
                var size = code < Lengths.Length ? Lengths[code] : random.Next(1, 12);
                random.NextBytes(buffer.AsSpan(0, size));
                buffer[0] = (byte)code;
                return size;
            }
            default:
            {
                var seed = seeds[random.Next(seeds.Length)];
                seed.CopyTo(buffer, 0);
                var size = seed.Length;
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                    buffer[random.Next(size)] = (byte)random.Next(256);
                switch (random.Next(4))
                {
                    case 0: size = random.Next(size + 1); break;
                    case 1: size = Math.Min(buffer.Length, size + random.Next(1, 4)); break;
                }
                return size;
            }
        }
    }
}
