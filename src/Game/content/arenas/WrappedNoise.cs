namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// Value noise whose lattice wraps round a square texture of <c>size</c> pixels, so what is drawn
/// with it tiles without seams: a whole number of cells fits across, and lattice points past the
/// edge are those of the opposite edge.
/// </summary>
public readonly struct WrappedNoise(int size, int seed)
{
    /// <summary>Three octaves of smooth noise with features about <paramref name="scale"/> pixels across, in [0, 1]; each salt gives another pattern.</summary>
    public float Fbm(float x, float y, float scale, int salt = 0)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int octave = 0; octave < 3; octave++)
        {
            sum += weight * Smooth(x, y, scale, salt * 7 + octave);
            total += weight;
            weight *= 0.5f;
            scale *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>A repeatable value in [0, 1) per pixel.</summary>
    public float Hash(int x, int y) => Mix((uint)Wrap(x, size), (uint)Wrap(y, size), (uint)seed);

    float Smooth(float x, float y, float scale, int layer)
    {
        int cells = Math.Max(1, (int)MathF.Round(size / MathF.Max(1f, scale)));
        float fx = x * cells / size, fy = y * cells / size;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        uint salt = (uint)(seed * 131 + layer);
        float a = Lattice(x0, y0, cells, salt), b = Lattice(x0 + 1, y0, cells, salt);
        float c = Lattice(x0, y0 + 1, cells, salt), d = Lattice(x0 + 1, y0 + 1, cells, salt);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    static float Lattice(int x, int y, int cells, uint salt) => Mix((uint)Wrap(x, cells), (uint)Wrap(y, cells), salt);

    static int Wrap(int v, int n) => (v % n + n) % n;

    static float Mix(uint x, uint y, uint z)
    {
        uint h = x * 2654435761u ^ y * 2246822519u ^ z * 3266489917u;
        h ^= h >> 15; h *= 0x2c1b3c6du; h ^= h >> 12; h *= 0x297a2d39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
