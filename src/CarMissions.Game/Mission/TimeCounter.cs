using System.Collections;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>The 3-2-1 countdown, then the mission clock; <see cref="ShowTime"/> is the one time format of the game.</summary>
public sealed class TimeCounter : Component
{
    public SceneObject? _preStartCounter;
    public SceneObject? _driveCanvas;
    public Label? _preStartCounterLabel;
    public Label? _levelTimeLabel;
    public SceneObject? _timeUI;
    /// <summary>Shown for a moment when the countdown hands over; optional.</summary>
    public SceneObject? _goBanner;

    public const float GoSeconds = 0.8f;

    private double _startTime;
    private float _diference;
    private bool _isStartCounterShowed;
    private StartPoint? _startPoint;

    public float currentLevelTime;
    public bool showLevelTime;

    protected override void OnCreate()
    {
        showLevelTime = false;
        _startTime = Engine.Clock.TimeAsDouble;
        _startPoint = FindObjectOfType<StartPoint>();
    }

    protected override void OnUpdate()
    {
        if (!_isStartCounterShowed) BeginCounter(Engine.Clock.TimeAsDouble);
        else if (!showLevelTime) _timeUI?.SetActive(false);
        else
        {
            _timeUI?.SetActive(true);
            LevelTime(Engine.Clock.TimeAsDouble);
        }
    }

    /// <summary>One countdown step. Keyed to the whole second within the minute, so a long stall counts down again.</summary>
    public void BeginCounter(double time)
    {
        _diference = (float)(time - _startTime);
        var w = (int)(_diference % 60f);
        if (_startPoint.IsAlive()) _startPoint!.CarPositionAtZero();
        switch (w)
        {
            case 0:
                _preStartCounter?.SetActive(true);
                _driveCanvas?.SetActive(false);
                SetCountdown("3");
                break;
            case 1:
                SetCountdown("2");
                break;
            case 2:
                SetCountdown("1");
                break;
            case 3:
                _isStartCounterShowed = true;
                _preStartCounter?.SetActive(false);
                _driveCanvas?.SetActive(true);
                showLevelTime = true;
                Engine.Audio.Play(Sounds.Go);
                if (_goBanner.IsAlive()) StartRoutine(ShowGo(_goBanner!));
                var car = FindObjectOfType<CarController>();
                if (car is not null) car.CanControl = true;
                break;
        }
    }

    private static IEnumerator ShowGo(SceneObject banner)
    {
        banner.SetActive(true);
        yield return Wait.ForSeconds(GoSeconds);
        banner.SetActive(false);
    }

    private void SetCountdown(string text)
    {
        if (!_preStartCounterLabel.IsAlive()) return;
        if (_preStartCounterLabel!.Text != text) Engine.Audio.Play(Sounds.Beep);
        _preStartCounterLabel.Text = text;
    }

    /// <summary>One clock step: the mission clock is the game clock less the creation time and the countdown.</summary>
    public void LevelTime(double time)
    {
        _levelTimeLabel?.SceneObject.SetActive(true);
        _diference = (float)(time - _startTime - 3);
        currentLevelTime = _diference;
        if (!_levelTimeLabel.IsAlive()) return;
        // Formatted again only when the shown time changes (not while the clock stands).
        var shown = ((int)GetMinutes(_diference), (int)GetSeconds(_diference), (int)GetMilliseconds(_diference));
        if (shown == _shown && _shownText is not null && ReferenceEquals(_levelTimeLabel!.Text, _shownText)) return;
        _shown = shown;
        _levelTimeLabel!.Text = _shownText = ShowTime(_diference);
    }

    private (int, int, int) _shown;
    private string? _shownText;

    public static float GetMinutes(float time) => (int)(time / 60f) % 60;

    public static float GetSeconds(float time) => (int)(time % 60f);

    public static float GetMilliseconds(float time) => (int)(time * 1000f) % 1000;

    /// <summary>Minutes, seconds and milliseconds, each at least two digits, joined by " : ".</summary>
    public static string ShowTime(float time)
    {
        // One string, not four and their join: the clock shows a new time every frame.
        Span<char> text = stackalloc char[48];
        var n = 0;
        Append(text, ref n, (int)GetMinutes(time));
        " : ".CopyTo(text[n..]);
        n += 3;
        Append(text, ref n, (int)GetSeconds(time));
        " : ".CopyTo(text[n..]);
        n += 3;
        Append(text, ref n, (int)GetMilliseconds(time));
        return new string(text[..n]);
    }

    private static void Append(Span<char> text, ref int n, int value)
    {
        value.TryFormat(text[n..], out var written, "00");
        n += written;
    }
}
