/*
 * Plays the game headless for a fixed number of frames under random input and tallies every broken
 * rule. For each frame, Run lets an InputFeeder write the input, ticks the engine, and then has
 * Check test the player's statistics and the time scale. The input choices all draw on one seeded
 * Random, so adding, removing or reordering a draw changes what follows for the same seed.
 * Violations are counted rather than thrown, so a run carries on after the first one and ends in a
 * report.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Game;
using CarMissions.Sdk;

namespace CarMissions.Proofs;

/// <summary>What a random-input run saw: frames, screens, and the first broken rule if any.</summary>
public sealed record RandomPlayReport(long Frames, int Seed, int ButtonClicks, int SceneLoads, IReadOnlyDictionary<string, long> FramesByScene,
    int MissionsScored, long Violations, string? FirstViolation)
{
    public bool Ok => Violations == 0;

    /// <summary>
    /// Copies the keys on each read. A scene appears here only if it was active at the end of at
    /// least one frame.
    /// </summary>
    public IReadOnlyCollection<string> ScenesSeen => FramesByScene.Keys.ToList();

    /// <summary>
    /// The screens are sorted ordinally, so equal counts give equal text whatever order the scenes
    /// were met in.
    /// </summary>
    public override string ToString() =>
        $"seed {Seed}: {Frames} frames, {ButtonClicks} button clicks, {SceneLoads} scene loads over {FramesByScene.Count} screens " +
        $"({string.Join(", ", FramesByScene.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value} frames"))}), " +
        $"{MissionsScored} missions scored; {Violations} invariant violations" +
        (FirstViolation is null ? "" : "; first: " + FirstViolation);
}

/// <summary>
/// Plays the whole game headless with seeded random input: clicks on buttons and anywhere
/// through the pointer, keys, drags and the gamepad. After every frame it checks the rules
/// that no input may break: no failed hook or handler, balances never below zero, the unlocked
/// levels and races never going down, stars within 0 to 3, and the time scale at 1 outside
/// the pause menu.
/// </summary>
public static class RandomPlay
{
    private const float Step = 1f / 60f;

    public const int StartingCash = 100_000;

    /// <summary>
    /// Keys are drawn with equal chance, so listing one twice would double how often it toggles.
    /// </summary>
    private static readonly Key[] Keys =
        [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.Escape, Key.Enter, Key.Tab];

    public static RandomPlayReport Run(string contentDirectory, long frames, int seed, Action<long>? progress = null)
    {
        var rng = new Random(seed);
        using var engine = new GameEngine(new EngineOptions { ContentDirectory = contentDirectory, Headless = true });
        var violations = 0L;
        string? first = null;
        // Only the first violation is described; later ones just raise the count. A lasting fault
        // counts again on every frame, so a wrong time scale held for 10 frames adds 10.
        void Broken(string what)
        {
            violations++;
            first ??= $"frame {engine.Clock.FrameCount}, {engine.ActiveScene.Name}: {what}";
        }
        engine.Log.KeepInMemory = false;
        // Attached before the game is installed, so failures logged during setup count too.
        // Keeping only the first line of the text leaves multi-line exception details out of the
        // report.
        engine.Log.Written += e =>
        {
            // Guarded hooks and handlers report their exceptions as "... failed: <exception>".
            if (e.Level == LogLevel.Error && e.Text.Contains(" failed: ", StringComparison.Ordinal)) Broken(e.Text.Split('\n')[0]);
        };
        var scenes = new Dictionary<string, long>(StringComparer.Ordinal);
        var loads = 0;
        var clicks = 0;
        var scored = 0;
        engine.SceneLoaded += _ => loads++;
        try
        {
            GameSetup.Install(engine, new GameSetupOptions(null, contentDirectory));
            // The statistics are written between Install and Start, so whatever Start runs already
            // finds the car and the cash.
            var stats = new UserStatistics(engine);
            // A player with the first car and cash for more, so that random clicks reach the missions soon.
            stats.SetOpenCar(0);
            stats.SetCash(StartingCash);
            GameSetup.Start(engine);
            var openLevels = stats.getOpenLevels();
            var openRaces = stats.GetOpenRaces();
            var input = new InputFeeder(engine, rng);
            // Remembers the last frame's state so that a mission counts once, on the change from
            // not over to over: false, true, true, false, true scores 2.
            var wasOver = false;
            for (long f = 0; f < frames; f++)
            {
                // Input has to be written before the tick that should see it. Random presses that
                // happen to land on a button are not counted as clicks.
                if (input.Next()) clicks++;
                try
                {
                    engine.Tick(Step);
                }
                catch (Exception ex)
                {
                    // An exception that escapes the tick becomes a violation, and the same frame
                    // is still checked and counted below.
                    Broken("unhandled " + ex.GetType().Name + ": " + ex.Message);
                }
                var over = LevelManager.MissionOver(engine);
                if (over && !wasOver) scored++;
                wasOver = over;
                Check(engine, stats, ref openLevels, ref openRaces, Broken);
                var name = engine.ActiveScene.Name;
                scenes[name] = scenes.GetValueOrDefault(name) + 1;
                // Reports after 100,000 frames, 200,000 and so on; a shorter run never calls it.
                if (progress is not null && (f + 1) % 100_000 == 0) progress(f + 1);
            }
        }
        finally
        {
            // Runs even when setup throws, and before the engine is disposed.
            engine.ServiceHub.Reset();
        }
        return new RandomPlayReport(frames, seed, clicks, loads, scenes, scored, violations, first);
    }

    private static void Check(GameEngine engine, UserStatistics stats, ref int openLevels, ref int openRaces, Action<string> broken)
    {
        var cash = stats.getCash();
        var coins = stats.GetCoins();
        if (cash < 0) broken($"cash {cash} below zero");
        if (coins < 0) broken($"coins {coins} below zero");
        var levels = stats.getOpenLevels();
        var races = stats.GetOpenRaces();
        if (levels < openLevels) broken($"openLevels went down from {openLevels} to {levels}");
        if (races < openRaces) broken($"openRaces went down from {openRaces} to {races}");
        // Keeps the highest value seen, not the latest. A fall from 5 to 4 is therefore reported
        // on every frame until the value is back at 5.
        openLevels = Math.Max(openLevels, levels);
        openRaces = Math.Max(openRaces, races);
        for (var n = 1; n <= MissionCounts.Levels; n++)
        {
            var s = stats.GetLevelStars(n);
            if (s is < 0 or > 3) broken($"level {n} has {s} stars");
        }
        for (var n = 1; n <= MissionCounts.Races; n++)
        {
            var s = stats.GetRaceStars(n);
            if (s is < 0 or > 3) broken($"race {n} has {s} stars");
        }
        // Outside the mission scene no menu is looked up, so there the time scale must be exactly
        // 1.
        var menu = engine.ActiveScene.BuildIndex == GameScenes.Mission ? engine.FindObjectOfType<PauseMenu>() : null;
        var inPauseMenu = menu is not null && menu.pauseMenuCanvas.IsAlive() && menu.pauseMenuCanvas!.ActiveInHierarchy;
        if (!inPauseMenu && engine.Clock.TimeScale != 1f) broken($"time scale {engine.Clock.TimeScale} outside the pause menu");
    }

    /// <summary>Feeds one frame of random input; true when it clicked a button on purpose.</summary>
    private sealed class InputFeeder(GameEngine engine, Random rng)
    {
        private readonly InputState _in = engine.Input;
        private Vector2 _pointer = new(640, 360);
        /// <summary>
        /// Calls of Next left until the button is released; at zero a new pointer action may be
        /// chosen.
        /// </summary>
        private int _pressFrames;
        private Vector2 _dragVelocity;
        private readonly HashSet<Key> _held = [];

        public bool Next()
        {
            var clicked = false;
            var w = engine.ScreenWidth;
            var h = engine.ScreenHeight;
            if (_pressFrames > 0)
            {
                // A press in progress: hold still (a click) or move (a drag), then release.
                _pressFrames--;
                // The move is measured after clamping: at x 1270 with velocity 40 on a 1280 wide
                // screen, the pointer stops at 1279 and reports a move of 9.
                var next = Vector2.Clamp(_pointer + _dragVelocity, Vector2.Zero, new Vector2(w - 1, h - 1));
                _in.SetMouse(next, next - _pointer, 0);
                _pointer = next;
                if (_pressFrames == 0) _in.SetMouseButton(0, false);
            }
            else
            {
                // In a mission buttons are pressed seldom, so that missions run to their end and get scored.
                var roll = rng.Next(1000);
                // The roll is tested against rising limits. Outside missions 0 to 59 aims at a
                // button, 60 to 89 presses anywhere, 90 to 109 drags, and the rest leaves the
                // pointer still. In a mission only 0 and 1 aim, and 2 to 89 press anywhere.
                var buttonChance = engine.ActiveScene.BuildIndex == GameScenes.Mission ? 2 : 60;
                // When no button can be clicked, the roll is also below 90, so the next branch
                // presses a random point instead.
                if (roll < buttonChance && ClickableButton() is { } target)
                {
                    _pointer = target;
                    _dragVelocity = Vector2.Zero;
                    Press(1 + rng.Next(3));
                    clicked = true;
                }
                else if (roll < 90)
                {
                    _pointer = new Vector2(rng.Next(w), rng.Next(h));
                    _dragVelocity = Vector2.Zero;
                    Press(1 + rng.Next(3));
                }
                else if (roll < 110)
                {
                    _pointer = new Vector2(rng.Next(w), rng.Next(h));
                    // The upper bound is exclusive, so each axis moves -40 to 40 pixels a frame.
                    _dragVelocity = new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
                    Press(5 + rng.Next(40));
                }
                else
                {
                    _in.SetMouse(_pointer, Vector2.Zero, rng.Next(50) == 0 ? rng.Next(-3, 4) : 0);
                }
            }

            // Keys: now and then one goes down or comes up; driving keys stay held for a while.
            if (rng.Next(20) == 0)
            {
                var key = Keys[rng.Next(Keys.Length)];
                // A drawn key flips its state. With a 1 in 20 chance per frame and 12 keys, a key
                // stays down for about 240 frames, or 4 seconds, on average.
                var down = !_held.Contains(key);
                _in.SetKey(key, down);
                if (down) _held.Add(key);
                else _held.Remove(key);
            }

            var pad = _in.Gamepad;
            if (rng.Next(500) == 0) pad.Connected = !pad.Connected;
            if (pad.Connected && rng.Next(10) == 0)
            {
                pad.LeftStick = new Vector2(Signed(), Signed());
                pad.RightStick = new Vector2(Signed(), Signed());
                pad.RightTrigger = (float)rng.NextDouble();
                pad.LeftTrigger = rng.Next(4) == 0 ? (float)rng.NextDouble() : 0f;
                pad.X = rng.Next(8) == 0;
                var a = rng.Next(30) == 0;
                var b = rng.Next(60) == 0;
                var start = rng.Next(90) == 0;
                // The Pressed flags mark a change from up to down, so they must be worked out
                // before the new states overwrite the old ones; afterwards they would always be
                // false.
                pad.PressedA = a && !pad.A;
                pad.PressedB = b && !pad.B;
                pad.PressedStart = start && !pad.Start;
                (pad.A, pad.B, pad.Start) = (a, b, start);
            }
            return clicked;
        }

        /// <summary>
        /// Maps the range 0 to 1 onto -1 to 1, so 0.25 becomes -0.5.
        /// </summary>
        private float Signed() => (float)(rng.NextDouble() * 2 - 1);

        /// <summary>
        /// The button is down for exactly the given number of ticks: with 1, this frame's tick sees
        /// it down and the next call of Next releases it.
        /// </summary>
        private void Press(int frames)
        {
            _in.SetMouse(_pointer, Vector2.Zero, 0);
            _in.SetMouseButton(0, true);
            _pressFrames = frames;
        }

        /// <summary>
        /// Picks one usable button at random and returns the centre of its screen area, or null
        /// when there is none or the chosen one has no UiRect.
        /// </summary>
        private Vector2? ClickableButton()
        {
            var buttons = engine.FindObjectsOfType<Button>().Where(b => b.Interactable && b.IsActiveAndEnabled).ToList();
            if (buttons.Count == 0) return null;
            var rect = buttons[rng.Next(buttons.Count)].GetComponent<UiRect>();
            if (rect is null) return null;
            var a = rect.ScreenArea;
            return (a.Min + a.Max) / 2;
        }
    }
}
