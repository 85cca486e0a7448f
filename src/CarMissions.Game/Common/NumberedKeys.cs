namespace CarMissions.Game;

/// <summary>Store keys made of a prefix and a number ("diamondKey7"), each made once and then shared.</summary>
internal sealed class NumberedKeys(string prefix)
{
    private const int Cached = 4096;

    // Replaced whole when it grows, so a reader on another thread sees an old array or a full new one.
    private string[] _keys = [];

    public string this[int n]
    {
        get
        {
            var keys = _keys;
            if ((uint)n < (uint)keys.Length) return keys[n];
            return (uint)n < Cached ? Grow(n) : prefix + n;
        }
    }

    private string Grow(int n)
    {
        var keys = _keys;
        var grown = new string[Math.Min(Cached, Math.Max(n + 1, keys.Length * 2))];
        keys.CopyTo(grown, 0);
        for (var i = keys.Length; i < grown.Length; i++) grown[i] = prefix + i;
        _keys = grown;
        return grown[n];
    }
}
