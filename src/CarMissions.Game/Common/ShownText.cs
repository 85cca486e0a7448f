namespace CarMissions.Game;

/// <summary>
/// A text shown for a value, formatted again only when the value changes: screens refreshed every
/// frame then make no new string while nothing they show has changed.
/// </summary>
internal sealed class ShownText<T> where T : IEquatable<T>
{
    private T _value = default!;
    private string? _text;

    public string For(T value, Func<T, string> format)
    {
        if (_text is null || !_value.Equals(value))
        {
            _value = value;
            _text = format(value);
        }
        return _text;
    }
}
