namespace LimoStrike.Game.World;

/// <summary>
/// A small seeded generator of our own, so a level's layout is the same on every machine and every run
/// whatever the runtime's own generator does.
/// </summary>
internal sealed class SceneryRandom
{
    private ulong _state;

    public SceneryRandom(int a, int b) => _state = (uint)a * 0x9E3779B97F4A7C15UL ^ ((uint)b + 0x632BE59BD9B4E019UL);

    public ulong Next()
    {
        // splitmix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Uniform integer in [min, max).</summary>
    public int Int(int min, int max) => min + (int)(Next() % (ulong)Math.Max(1, max - min));

    public bool Chance(float p) => Value() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Int(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
