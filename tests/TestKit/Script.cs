namespace TileLegion.TestKit;

/// <summary>
/// A scripted play on a <see cref="TestHost"/>, written as named steps and run in order by <see cref="Run"/>.
/// A long play that fails somewhere in its middle says where: the failure names the step (inside its repeats, with the
/// repeat number), how many frames that step ran and, for a wait, what the state looked like when it gave up.
/// <code>
/// new Script(host)
///     .Step("start the game", () => host.LoadScene(...))
///     .Until("the menu is open", () => MenuOpen(), maxFrames: 6000)
///     .Repeat("visit", 2, (visit, n) => visit
///         .Step("enter the battle", Enter)
///         .Assert("the battle screen is up", () => BattleOpen()))
///     .Run();
/// </code>
/// </summary>
public sealed class Script
{
    readonly TestHost _host;
    readonly List<Entry> _entries = new();

    public Script(TestHost host) => _host = host;

    /// <summary>An action: input, a call into the game, a screenshot. Its exceptions (xunit's asserts too) name the step.</summary>
    public Script Step(string name, Action action) => Add(name, action);

    /// <summary>Runs a fixed number of frames, for what has no condition to wait on (an animation to settle).</summary>
    public Script Frames(string name, int frames) => Add(name, () => _host.Step(frames));

    /// <summary>
    /// Steps frames until the condition holds (with the time floor of <see cref="TestHost.StepUntil(Func{bool}, int)"/>);
    /// on failure <paramref name="describe"/> tells what the state was instead.
    /// </summary>
    public Script Until(string name, Func<bool> condition, int maxFrames = 600, Func<string>? describe = null) => Add(name, () =>
    {
        if (!_host.StepUntil(condition, maxFrames, out int waited))
            throw new Failure($"still not so after waiting {waited} frames" + Described(describe));
    });

    /// <summary>A check that must hold now, without stepping.</summary>
    public Script Assert(string name, Func<bool> condition, Func<string>? describe = null) => Add(name, () =>
    {
        if (!condition()) throw new Failure("does not hold" + Described(describe));
    });

    /// <summary>Adds the steps of <paramref name="body"/> <paramref name="count"/> times; it gets the repeat number, 1 first.</summary>
    public Script Repeat(string name, int count, Action<Script, int> body)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var repeats = new Script[count];
        for (int repeat = 1; repeat <= count; repeat++)
        {
            repeats[repeat - 1] = new Script(_host);
            body(repeats[repeat - 1], repeat);
        }
        _entries.Add(new Entry(name, null, repeats));
        return this;
    }

    /// <summary>Runs every step in order; the first that fails stops the play with a <see cref="ScriptStepFailedException"/>.</summary>
    public void Run() => RunIn([]);

    void RunIn(List<string> path)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Repeats != null)
            {
                for (int repeat = 0; repeat < entry.Repeats.Length; repeat++)
                {
                    path.Add($"{i + 1}. {entry.Name} [repeat {repeat + 1} of {entry.Repeats.Length}]");
                    entry.Repeats[repeat].RunIn(path);
                    path.RemoveAt(path.Count - 1);
                }
            }
            else
            {
                path.Add($"{i + 1}. {entry.Name}");
                long before = _host.FrameCount;
                try { entry.Action!(); }
                catch (Exception e) when (e is not ScriptStepFailedException)
                {
                    string reason = e is Failure ? e.Message : $"{e.GetType().Name}: {e.Message}";
                    throw new ScriptStepFailedException(string.Join(" > ", path), reason, (int)(_host.FrameCount - before), e is Failure ? null : e);
                }
                path.RemoveAt(path.Count - 1);
            }
        }
    }

    static string Described(Func<string>? describe) => describe == null ? "" : $": {describe()}";

    Script Add(string name, Action action)
    {
        _entries.Add(new Entry(name, action, null));
        return this;
    }

    sealed record Entry(string Name, Action? Action, Script[]? Repeats);

    sealed class Failure(string message) : Exception(message);
}

/// <summary>A step of a <see cref="Script"/> failed; the message names it inside its repeats and the frames it ran.</summary>
public sealed class ScriptStepFailedException(string step, string reason, int framesInStep, Exception? inner)
    : Exception($"step \"{step}\" failed after {framesInStep} frames: {reason}", inner)
{
    /// <summary>The step's place in the play: "2. visit [repeat 2 of 2] > 3. the menu is open".</summary>
    public string StepPath { get; } = step;
    public int FramesInStep { get; } = framesInStep;
}
