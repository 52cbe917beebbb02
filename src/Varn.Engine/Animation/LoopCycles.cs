namespace Varn.Engine.Animation;

/// <summary>
/// The cycles of a looping animation that one step of its time crosses, each as the window of cycle time the
/// step covered in it, in order. A step of a short clip may cross many cycles; every one of them is walked, up
/// to <see cref="MaxCycles"/>, which only a clip of almost no length reaches.
/// </summary>
internal struct LoopCycles
{
    public const int MaxCycles = 64;

    private readonly float _from;
    private readonly float _to;
    private readonly float _length;
    private readonly int _first;
    private readonly int _last;
    private int _cycle;

    /// <summary>The cycles that the step from <paramref name="from"/> to <paramref name="to"/> (times from the start, in seconds) crosses.</summary>
    public LoopCycles(float from, float to, float length)
    {
        _from = from;
        _to = to;
        _length = length;
        _first = (int)MathF.Floor(from / length);
        _last = Math.Min((int)MathF.Floor(to / length), _first + MaxCycles - 1);
        _cycle = _first - 1;
    }

    /// <summary>The cycle the walk stands on.</summary>
    public readonly Window Current
    {
        get
        {
            float start = _cycle * _length;
            return new Window(start, MathF.Max(_from - start, 0f), MathF.Min(_to - start, _length), _cycle == _first);
        }
    }

    public readonly LoopCycles GetEnumerator() => this;

    public bool MoveNext() => ++_cycle <= _last;

    /// <summary>One crossed cycle: where it starts, the window [From, To] of its own time the step covered, and whether it is the step's first.</summary>
    public readonly record struct Window(float Start, float From, float To, bool First);
}
