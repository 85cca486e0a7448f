using System.Numerics;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// Turns the fingers a window reports each frame (id and position only) into touches with a
/// phase and a movement: new fingers begin, known ones move or stay, and a finger gone since
/// the last frame ends once at its last position.
/// </summary>
public sealed class TouchTracker
{
    private Dictionary<int, Vector2> _last = [];
    private Dictionary<int, Vector2> _next = [];
    private readonly List<Touch> _touches = [];

    public IReadOnlyList<Touch> Update(IEnumerable<(int Id, Vector2 Position)> fingers)
    {
        _touches.Clear();
        _next.Clear();
        foreach (var (id, pos) in fingers)
        {
            if (!_next.TryAdd(id, pos)) continue;
            if (_last.TryGetValue(id, out var before))
            {
                var delta = pos - before;
                _touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }
        foreach (var (id, pos) in _last)
        {
            if (!_next.ContainsKey(id)) _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        }
        (_last, _next) = (_next, _last);
        return _touches;
    }
}
