/*
 * Simulates a crowd of two teams walking at each other, fighting, dying and respawning, and draws
 * it through an instanced battle renderer. The content step reads the command line and then either
 * starts the window host on a scene, where a component drives the simulation, or builds the
 * simulation with its own window and runs it to a set frame count for screenshots. Either way a
 * frame is Update, then StepAuras, then DrawScene, which turns the unit and effect lists into
 * instance records. Random choices come from one seeded generator, so adding or reordering a draw
 * changes everything that follows it.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Mathematics;
using TileLegion.Engine.Platform;

namespace TileLegion.ContentBuilder.Models;

/// <summary>
/// A look at the battle's drawing with a crowd: heroes pour out of the castle, monsters out of the gate, they meet,
/// fight with cross-faded clips, flash when hit, die and come back faded in. Runs only when named:
/// <c>battle-demo [--units 1000] [--seconds 20] [--shots DIR] [--scene-shot FILE]</c>. Without --shots it runs the demo
/// scene through the window host; with --shots it steps a fixed 1/60 s,
/// saves screenshots at battle-camera distance and close up, and exits.
/// </summary>
public sealed class BattleDemoStep : IContentStep
{
    public string Name => "battle-demo";
    public int Order => 1000;
    public bool Generates => false;

    /// <summary>
    /// Returns null when the options are usable and a message otherwise. IntArg falls back to its
    /// default without a word, so this is where a bad value such as "--units 0" or a trailing
    /// "--seconds" gets reported.
    /// </summary>
    public string? CheckOptions(string[] args)
    {
        foreach (var name in new[] { "--units", "--seconds" })
        {
            int i = Array.IndexOf(args, name);
            if (i < 0) continue;
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int v) || v <= 0)
                return $"{name} needs a positive whole number, not \"{(i + 1 < args.Length ? args[i + 1] : "")}\"";
        }
        return null;
    }

    public void Run(ContentContext context)
    {
        if (!context.Args.Any(a => a.Equals(Name, StringComparison.OrdinalIgnoreCase)))
        {
            Log.Info("[battle-demo] runs only when named");
            return;
        }
        // Both modes open a window, so this has to return before Raylib or the host is started.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Error("[battle-demo] needs an X display (run under xvfb-run)");
            return;
        }
        int units = IntArg(context.Args, "--units", 1000);
        float seconds = IntArg(context.Args, "--seconds", 20);
        string? shots = StringArg(context.Args, "--shots");
        if (shots == null)
        {
            // the interactive demo is a scene with one component, run by the engine's window host
            BattleDemoView.DefaultUnits = units;
            // The host creates the component from the scene file, so there is no constructor to
            // pass options to; these statics carry them and must be set before WindowHost.Run.
            // Zero means no time limit, so the 20 second default applies only to the screenshot
            // mode.
            BattleDemoView.QuitAfterSeconds = context.Args.Contains("--seconds") ? seconds : 0f;
            BattleDemoView.ShotOnQuit = StringArg(context.Args, "--scene-shot");
            WindowHost.Run(new HostOptions
            {
                Title = "TileLegion battle",
                ScenePath = Path.Combine(context.RepoRoot, BattleDemoView.ScenePath),
                Width = BattleDemo.Width,
                Height = BattleDemo.Height,
            });
            return;
        }
        // The using declaration releases GPU resources and closes the window even when the run
        // throws.
        using var demo = new BattleDemo(context.RepoRoot, units, seed: 7);
        demo.Run(seconds, shots);
    }

    /// <summary>
    /// Gives the fallback when the option is missing, is the last argument, or is not followed by a
    /// whole number.
    /// </summary>
    static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

/// <summary>The battle demo as a scene component: simulates the crowd each frame and draws it in the world pass.</summary>
public sealed class BattleDemoView : Behaviour, IRenderPass
{
    public const string ScenePath = "tools/ContentBuilder/Models/BattleDemo.scene";
    /// <summary>
    /// Run writes these three before the host starts; Start, Update and Render read them.
    /// </summary>
    internal static int DefaultUnits = 1000;
    internal static float QuitAfterSeconds;
    internal static string? ShotOnQuit;

    /// <summary>How many units fight; 0 takes the command line's count.</summary>
    public int Units;
    /// <summary>
    /// Null before Start and again after OnDestroy, which is why Update and Render test it first.
    /// </summary>
    BattleDemo? _demo;
    float _age;

    public int Order => RenderOrder.World;

    protected override void Start()
    {
        // The host already owns a window, so the demo must not open or later close one. The demo
        // is built before registering, so the pass has something to draw from its first call.
        _demo = new BattleDemo(Program.FindRepoRoot(), Units > 0 ? Units : DefaultUnits, seed: 7, openWindow: false);
        RenderPipeline.Register(this);
    }

    protected override void Update()
    {
        if (_demo == null) return;
        // Caps the step at 0.05 s, so after a one second stall the crowd moves on by a twentieth
        // of a second instead of leaping past its front line.
        float dt = Math.Min(Time.DeltaTime, 0.05f);
        _demo.Update(dt);
        _demo.StepAuras(dt);
        // The quit timer counts unscaled time, so slowing or pausing the game clock does not
        // postpone the exit.
        _age += Time.UnscaledDeltaTime;
        if (QuitAfterSeconds > 0f && _age >= QuitAfterSeconds) Application.Quit();
    }

    public void Render(in RenderContext context)
    {
        if (_demo == null) return;
        // Rebuilds the camera only when the target size differs from the one it was made for,
        // which keeps the framing right after a resize.
        if (_demo.Camera.ScreenWidth != context.Width || _demo.Camera.ScreenHeight != context.Height)
            _demo.Camera = BattleCamera.Portrait(context.Width, context.Height);
        // DrawScene and not Draw, because the host begins and ends the frame here.
        _demo.DrawScene();
        if (QuitAfterSeconds > 0f && _age >= QuitAfterSeconds && ShotOnQuit != null)
        {
            BattleDemo.Capture(ShotOnQuit);
            // Clearing the path makes this a single shot, even if more frames are rendered after
            // the time is up.
            ShotOnQuit = null;
        }
    }

    protected override void OnDestroy()
    {
        // Leaves the pipeline before the renderer is freed, so no pass can reach disposed
        // resources.
        RenderPipeline.Unregister(this);
        _demo?.Dispose();
        _demo = null;
    }
}

/// <summary>The crowd simulation behind the demo and the benchmark: units, their clips, bullets and effects.</summary>
public sealed class BattleDemo : IDisposable
{
    public const int Width = 720, Height = 1280;

    readonly GraphicsAssets _assets;
    readonly BattleRenderer _renderer;
    readonly BattleTemplateFile _templates;
    // not readonly: the generator is a value that advances in place
    XorShiftRandom _rng;
    readonly List<Unit> _units = new();
    readonly List<Fx> _fx = new();
    /// <summary>
    /// Maps a prefab id to its template and to the renderer's mesh and material pair; units,
    /// effects, auras and the castle are all looked up here when drawn.
    /// </summary>
    readonly Dictionary<int, (BattleTemplate T, int Pair)> _byId = new();
    readonly int[] _heroIds, _monsterIds;
    int _castlePair;
    readonly bool _ownsWindow;
    float _clock;
    public BattleCamera Camera { get; set; }
    /// <summary>Units shrink a little in a big crowd so the front stays readable.</summary>
    public float CrowdScale { get; set; } = 0.85f;
    public bool PerUnitDraw { get; set; }

    /// <summary>
    /// Playback state of one animated instance. T must be set before Play or Step, since both read
    /// the template.
    /// </summary>
    sealed class Anim
    {
        public BattleTemplate T = null!;
        public AnimationClipInfo Clip;
        /// <summary>
        /// -1 means nothing has been played yet; Play uses that to skip the cross-fade for the
        /// first clip.
        /// </summary>
        public int Next = -1;
        /// <summary>
        /// UvY is the position in the animation texture shown now and LastUvY the one held when the
        /// clip changed; Lerp runs from 0 to 1 between them.
        /// </summary>
        public float Time, UvY, LastUvY, Lerp = 1f, Flash, Alpha, Speed = 1f;
        public float PrevNormalized;

        public void Play(int id)
        {
            // Asking for the clip that is already set does nothing, so it is not restarted.
            if (id == Clip.AnimationId && Next != -1) return;
            // A template without this clip keeps its current one, with its time running on.
            if (T.Clip(id) is not { } c) return;
            // The old pose has to be saved before Step overwrites UvY. Lerp starts at 0 to fade
            // from it, or at 1 for a first clip, which has no earlier pose.
            LastUvY = UvY; Lerp = Next == -1 ? 1f : 0f; Next = id;
            Clip = c; Time = 0f; PrevNormalized = 0f;
        }

        /// <summary>Advances the clip; returns the normalised time before and after (unwrapped).</summary>
        public (float From, float To) Step(float dt)
        {
            // Alpha climbs by 2 per second and is not clamped here: a fresh unit at 0 reaches 1
            // after half a second.
            Alpha += 2f * dt;
            float from = Clip.TotalSec > 0 ? Time / Clip.TotalSec : 0f;
            Time += dt * Speed;
            float n = Clip.TotalSec > 0 ? Time / Clip.TotalSec : 0f;
            // Only the shown position wraps. Time itself keeps growing, which lets the caller see
            // that an attack has passed its end: n = 1.25 shows 0.25 in a looping clip but is
            // still returned as 1.25.
            float shown = Clip.AnimationLoop ? n - MathF.Floor(n) : n;
            UvY = Clip.UvY(shown, T.TexConfigs[0].Height);
            // A cross-fade lasts 0.2 s, and the flash on the next line dies out in 0.3 s.
            Lerp = Math.Clamp(Lerp + dt / 0.2f, 0f, 1f);
            Flash = Math.Clamp(Flash - dt * 3.3333333f, 0f, 1f);
            return (from, n);
        }
    }

    /// <summary>
    /// Units go from Move to Attack, then alternate between Idle and Attack. Dead can follow any of
    /// these and ends with the unit being replaced.
    /// </summary>
    enum State { Move, Attack, Idle, Dead }

    sealed class Unit
    {
        public int Id, Team;
        public Vector3 Pos, Home;
        public float Yaw, Scale, FrontX, StateTime, Cooldown, Life;
        public State State;
        public readonly Anim Anim = new();
        public int Aura = -1;
    }

    sealed class Fx
    {
        public int Id;
        public Vector3 Pos, Velocity;
        public float Yaw, Scale, Life, Age;
        public readonly Anim Anim = new();
        public Unit? Follow;
    }

    public BattleDemo(string repoRoot, int unitCount, uint seed, bool openWindow = true)
    {
        _ownsWindow = openWindow;
        // The window comes first because loading meshes and textures needs its graphics context.
        // The log level is set before InitWindow so that its start-up messages are filtered too.
        if (openWindow)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "TileLegion battle");
        }
        _assets = new GraphicsAssets(repoRoot);
        _renderer = new BattleRenderer(_assets);
        _templates = BattleTemplateFile.Load(Path.Combine(repoRoot, BattleTemplateFile.DefaultPath));
        _rng = new XorShiftRandom(seed);
        Camera = BattleCamera.Portrait(Width, Height);
        _renderer.AddScenery(UnitsStep.BattlefieldMesh);
        // Only heroes and monsters hand their animation configs to the renderer; other kinds pass
        // null.
        foreach (var t in _templates.PrefabPool)
            _byId[t.PrefabId] = (t, _renderer.Pair(t.MeshPath[0], t.MatPath[0], t.Kind is "hero" or "monster" ? t.AnimationConfigs : null));
        // The castle is the template with prefab id 1; without it in the pool this lookup throws.
        _castlePair = _byId[1].Pair;
        _heroIds = _templates.PrefabPool.Where(t => t.Kind == "hero").Select(t => t.PrefabId).ToArray();
        // Weights are made by repeating ids, so Spawn can pick with equal chance. Ids ending in 1
        // go in 12 times, in 2 four times, others once: with one of each, the shares are 12, 4 and
        // 1 out of 17.
        var monsters = _templates.PrefabPool.Where(t => t.Kind == "monster").ToList();
        // mostly normal monsters, some elites, a few bosses
        _monsterIds = monsters.SelectMany(t => Enumerable.Repeat(t.PrefabId, (t.PrefabId % 10) switch { 1 => 12, 2 => 4, _ => 1 })).ToArray();
        // Four of every nine units are heroes, so 1000 units give 445 heroes and 555 monsters.
        // They start warm, already spread along the lane, so the first frames show a battle under
        // way.
        for (int i = 0; i < unitCount; i++) _units.Add(Spawn(i % 9 < 4 ? 1 : 2, warm: true));
    }

    /// <summary>
    /// Makes a unit in the Move state. A warm one stands somewhere between home and front and is
    /// fully visible; a cold one, used for respawns, starts at home, fades in and brings an effect
    /// with it.
    /// </summary>
    Unit Spawn(int team, bool warm)
    {
        var u = new Unit { Team = team };
        // The remainder is taken on unsigned values before the cast, so the index cannot be
        // negative.
        u.Id = team == 1 ? _heroIds[(int)(_rng.NextUInt() % (uint)_heroIds.Length)] : _monsterIds[(int)(_rng.NextUInt() % (uint)_monsterIds.Length)];
        var t = _byId[u.Id].T;
        // CrowdScale is read only here, so changing it later affects respawned units and leaves
        // living ones as they are.
        u.Scale = t.Scale * (0.95f + 0.1f * _rng.NextFloat()) * CrowdScale;
        float z = (_rng.NextFloat() * 2f - 1f) * 5.4f;
        // Z is squeezed towards the middle at the spawn point, to 0.7 for the castle side and 0.6
        // for the gate; warm units use the full width instead.
        u.Home = team == 1 ? new Vector3(-1.2f + _rng.NextFloat() * 1.5f, 0, z * 0.7f) : new Vector3(13.2f + _rng.NextFloat() * 1.5f, 0, z * 0.6f);
        // where this unit meets the enemy: a ragged front line in the middle of the lane
        u.FrontX = 6.3f + (team == 1 ? -1f : 1f) * (0.25f + _rng.NextFloat() * (team == 1 ? 4.4f : 5.4f));
        u.Pos = warm ? new Vector3(team == 1 ? Lerp(u.Home.X, u.FrontX, _rng.NextFloat()) : Lerp(u.FrontX, u.Home.X, _rng.NextFloat()), 0, z) : u.Home;
        u.Yaw = team == 1 ? 0f : MathF.PI;
        u.Anim.T = t;
        u.Anim.Alpha = warm ? 1f + _rng.NextFloat() : 0f;
        u.Anim.Play(ClipIds.Move);
        // A random start time keeps the crowd from walking in step. It must follow Play, which
        // sets Time to zero.
        u.Anim.Time = _rng.NextFloat();
        u.State = State.Move;
        u.Life = 6f + _rng.NextFloat() * 14f;
        if (!warm) AddFx(30007, u.Pos, 0f, 1f, 0.5f);
        if (team == 1 && _rng.NextFloat() < 0.05f) u.Aura = _rng.NextFloat() < 0.5f ? 30004 : 30006;
        if (team == 2 && _rng.NextFloat() < 0.04f) u.Aura = 30005;
        return u;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Adds a bullet or effect that Update moves, ages and removes after life seconds. The two
    /// bullet ids start at full alpha, the rest at 0.6, which reaches 1 after 0.2 s.
    /// </summary>
    void AddFx(int id, Vector3 pos, float yaw, float scale, float life, Vector3 velocity = default, Unit? follow = null)
    {
        var fx = new Fx { Id = id, Pos = pos, Yaw = yaw, Scale = scale, Life = life, Velocity = velocity, Follow = follow };
        fx.Anim.T = _byId[id].T;
        fx.Anim.Alpha = id is 20001 or 20002 ? 1f : 0.6f;
        fx.Anim.Play(ClipIds.Play);
        _fx.Add(fx);
    }

    /// <summary>One simulation step.</summary>
    public void Update(float dt)
    {
        _clock += dt;
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            u.StateTime += dt;
            u.Life -= dt;
            switch (u.State)
            {
                case State.Move:
                {
                    float dir = u.Team == 1 ? 1f : -1f;
                    float speed = u.Anim.T.Name.StartsWith("Slime", StringComparison.Ordinal) ? 1.3f : 1.6f;
                    u.Pos.X += dir * speed * dt * u.Anim.Speed;
                    // The list index shifts the phase, so neighbours sway sideways out of step.
                    u.Pos.Z += MathF.Sin(u.StateTime * 1.3f + i) * 0.15f * dt;
                    u.Yaw = u.Team == 1 ? 0f : MathF.PI;
                    if ((u.Team == 1 && u.Pos.X >= u.FrontX) || (u.Team == 2 && u.Pos.X <= u.FrontX)) Enter(u, State.Attack);
                    break;
                }
                case State.Attack:
                {
                    // The time is unwrapped, so an attack ends after one pass even if its clip
                    // loops. The pause before the next one is 0.3 to 1.2 s.
                    if (u.Anim.Time / u.Anim.Clip.TotalSec >= 1f) { Enter(u, State.Idle); u.Cooldown = 0.3f + _rng.NextFloat() * 0.9f; }
                    break;
                }
                case State.Idle:
                    u.Cooldown -= dt;
                    if (u.Cooldown <= 0f) Enter(u, State.Attack);
                    break;
                case State.Dead:
                    // The replacement takes the same slot and team, so the crowd's size and
                    // balance hold. It is first stepped on the next update.
                    if (u.StateTime >= 2f) { _units[i] = Spawn(u.Team, warm: false); continue; }
                    break;
            }
            // The Dead test matters: Life stays below zero, so entering Dead again each step would
            // reset StateTime and the unit would never reach its respawn.
            if (u.State != State.Dead && u.Life <= 0f) Enter(u, State.Dead);
            // being hit now and then
            if (u.State is State.Attack or State.Idle && _rng.NextFloat() < dt * 0.9f) u.Anim.Flash = 1f;

            // An event fires in the step that crosses its time: with a trigger at 0.5, a step from
            // 0.49 to 0.51 fires it, and the next, starting at 0.51, does not. This runs after the
            // state change, so a newly entered attack is stepped from zero.
            var (f, n) = u.Anim.Step(dt);
            if (u.State == State.Attack)
                foreach (var e in u.Anim.T.EventConfigs)
                    if (e.AnimationId == u.Anim.Clip.AnimationId && f < e.NormalizeTriggerTime && n >= e.NormalizeTriggerTime)
                        OnEvent(u, e.EventId);
        }

        // Runs backwards because entries are removed and added on the way. An impact is appended
        // at the end, behind the index, so it is not stepped until the next update.
        for (int i = _fx.Count - 1; i >= 0; i--)
        {
            var fx = _fx[i];
            fx.Age += dt;
            fx.Pos += fx.Velocity * dt;
            // Only this bullet falls, which bends its path into an arc.
            if (fx.Velocity != Vector3.Zero && fx.Id == 20001) fx.Velocity.Y -= 6f * dt;
            if (fx.Follow != null) fx.Pos = fx.Follow.Pos;
            fx.Anim.Step(dt);
            if (fx.Age >= fx.Life)
            {
                // An expired bullet leaves an impact at its last X and Z, with the height set to 0
                // or 0.2 according to its id.
                if (fx.Id is 20001 or 20002) AddFx(fx.Id == 20002 ? 30003 : 30002, fx.Pos with { Y = fx.Id == 20002 ? 0f : 0.2f }, 0f, fx.Id == 20002 ? 0.7f : 0.8f, 0.5f);
                _fx.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Restarts the state clock and resets the speed, so an attack's random speed does not carry
    /// over into the next state.
    /// </summary>
    void Enter(Unit u, State s)
    {
        u.State = s;
        u.StateTime = 0f;
        u.Anim.Speed = 1f;
        switch (s)
        {
            case State.Move: u.Anim.Play(ClipIds.Move); break;
            case State.Attack:
                // a caster sometimes casts instead of attacking
                u.Anim.Play(u.Anim.T.Name.StartsWith("Caster", StringComparison.Ordinal) && _rng.NextFloat() < 0.2f ? ClipIds.Cast : ClipIds.Attack);
                u.Anim.Speed = 0.9f + 0.3f * _rng.NextFloat();
                break;
            case State.Idle: u.Anim.Play(ClipIds.Idle); break;
            case State.Dead: u.Anim.Play(ClipIds.Dead); break;
        }
    }

    void OnEvent(Unit u, int eventId)
    {
        // Limits what attacks can add. Respawn effects and bullet impacts do not pass through here
        // and may go above it.
        if (_fx.Count > 1500) return;
        float dir = u.Team == 1 ? 1f : -1f;
        var front = u.Pos + new Vector3(dir * 0.5f * u.Scale, 0, 0);
        // The two events are independent tests: this one may add an effect at the unit, while only
        // the Attack event goes on to bullets and hits.
        if (eventId == AnimationEventIds.AttackEffectStart && _rng.NextFloat() < 0.5f)
            AddFx(30001, u.Pos, u.Yaw, u.Scale * 1.1f, 0.3f);
        if (eventId != AnimationEventIds.Attack) return;
        string name = u.Anim.T.Name;
        if (name.StartsWith("Archer", StringComparison.Ordinal))
        {
            // Range is turned into a lifetime by dividing by the speed of 7: ranges of 3 to 5 last
            // about 0.43 to 0.71 s. No collision is tested.
            float range = 3f + _rng.NextFloat() * 2f;
            AddFx(20001, u.Pos + new Vector3(0.3f, 0.75f * u.Scale, 0.1f), 0f, 1f, range / 7f, new Vector3(7f, 2.2f, 0));
        }
        else if (name.StartsWith("Caster", StringComparison.Ordinal))
            AddFx(20002, u.Pos + new Vector3(0.35f, 0.8f * u.Scale, 0), 0f, 0.9f, 0.55f, new Vector3(6f, -0.9f, 0));
        else if (_rng.NextFloat() < 0.25f)
            AddFx(30002, front + new Vector3(0, 0.1f, 0), 0f, 0.6f * u.Scale, 0.3f);
        if (u.Id % 10 == 3 && u.Team == 2 && _rng.NextFloat() < 0.5f)
            AddFx(30003, front, 0f, 1.2f, 0.5f);
    }

    /// <summary>Queues this frame's instances and draws the whole battle.</summary>
    public void Draw(string? capturePath = null)
    {
        Raylib.BeginDrawing();
        DrawScene();
        // read the frame before the swap: afterwards the back buffer no longer holds it
        if (capturePath != null) Capture(capturePath);
        Raylib.EndDrawing();
    }

    /// <summary>Draws the battle into the bound target (the caller begins and ends the frame).</summary>
    public void DrawScene()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(134, 196, 235, 255));
        _renderer.BeginFrame(Camera);
        // The castle is not a unit, so its pose comes straight from the clock in a two second
        // cycle: at 5 s, 2.5 leaves 0.5, the middle of the clip. Its template must have an Idle
        // clip.
        if (ShowCastle) _renderer.Add(_castlePair, InstanceRecord.At(new Vector3(-2f, 0, 0), 0f, _byId[1].T.Scale, _byId[1].T.Clip(ClipIds.Idle)!.Value.UvY(_clock / 2f % 1f, _byId[1].T.TexConfigs[0].Height)));
        foreach (var u in _units)
        {
            var rec = Record(u.Pos, u.Yaw, u.Scale, u.Anim);
            _renderer.Add(_byId[u.Id].Pair, rec);
        }
        // Auras are extra instances at the unit's position; -1 means none, and the dead lose
        // theirs.
        foreach (var u in _units)
            if (u.Aura > 0 && u.State != State.Dead)
                _renderer.Add(_byId[u.Aura].Pair, Record(u.Pos, 0f, u.Scale, AuraAnim(u)));
        foreach (var fx in _fx) _renderer.Add(_byId[fx.Id].Pair, Record(fx.Pos, fx.Yaw, fx.Scale, fx.Anim, fx.Velocity));
        if (PerUnitDraw) _renderer.DrawEachInstance(Camera); else _renderer.Draw(Camera);
    }

    /// <summary>
    /// One animation per aura id, shared by its carriers and created when first drawn. Update does
    /// not advance these, so callers must also call StepAuras.
    /// </summary>
    readonly Dictionary<int, Anim> _auraAnims = new();

    Anim AuraAnim(Unit u)
    {
        if (!_auraAnims.TryGetValue(u.Aura, out var a))
        {
            _auraAnims[u.Aura] = a = new Anim { T = _byId[u.Aura].T, Alpha = 1f };
            a.Play(ClipIds.Play);
        }
        return a;
    }

    /// <summary>
    /// Step would raise Alpha without end, so the old value is put back to keep auras steady.
    /// </summary>
    public void StepAuras(float dt) { foreach (var a in _auraAnims.Values) { float al = a.Alpha; a.Step(dt); a.Alpha = al; } }

    /// <summary>
    /// Packs one instance for the renderer. A non-zero velocity replaces the given yaw with the
    /// flight direction.
    /// </summary>
    static InstanceRecord Record(Vector3 pos, float yaw, float scale, Anim a, Vector3 velocity = default)
    {
        var rot = new Vector3(0, yaw, 0);
        if (velocity != Vector3.Zero)
        {
            // bullets point along their flight: yaw toward it, then pitch up or down
            float len = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
            // Z is negated because a positive turn about Y swings +X towards -Z. The right-hand
            // factor, the pitch, applies first. For a velocity of (7, 2.2, 0) the yaw is 0 and the
            // pitch about 17 degrees.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-velocity.Z, velocity.X))
                  * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(velocity.Y, len));
            rot = EulerAngles.FromQuaternion(q);
        }
        return new InstanceRecord(pos, a.UvY, rot, scale, a.LastUvY, a.Lerp, a.Flash, a.Alpha);
    }

    /// <summary>
    /// Time spent since the last report; Run turns it into milliseconds per frame and then clears
    /// it.
    /// </summary>
    long _updateTicks, _drawTicks;
    public bool ShowCastle { get; set; } = true;
    public int UnitCount => _units.Count;
    public int EffectCount => _fx.Count;
    public int TrianglesPerFrame => _renderer.Batches.Sum(b => b.Length * b.Mesh.TriangleCount);

    public void Run(float seconds, string? shotsDir)
    {
        const float dt = 1f / 60f;
        int frames = 0;
        var sw = Stopwatch.StartNew();
        double lastReport = 0;
        int lastFrames = 0;
        bool fixedStep = shotsDir != null;
        // With a screenshot folder the length is counted in frames, so 20 seconds is always 1200
        // steps however slowly they draw. Without one, elapsed time ends the loop.
        int totalFrames = fixedStep ? (int)(seconds * 60) : int.MaxValue;
        while (!Raylib.WindowShouldClose() && frames < totalFrames && sw.Elapsed.TotalSeconds < (fixedStep ? 1e9 : seconds))
        {
            float step = fixedStep ? dt : Math.Min(Raylib.GetFrameTime(), 0.05f);
            // No frame has been timed before the first one, so it uses the fixed step.
            if (frames == 0) step = dt;
            long t0 = Stopwatch.GetTimestamp();
            Update(step);
            StepAuras(step);
            long t1 = Stopwatch.GetTimestamp();
            Draw();
            _updateTicks += t1 - t0; _drawTicks += Stopwatch.GetTimestamp() - t1;
            frames++;
            if (sw.Elapsed.TotalSeconds - lastReport >= 2.0)
            {
                Log.Info($"[battle-demo] {(frames - lastFrames) / (sw.Elapsed.TotalSeconds - lastReport):F1} fps, {UnitCount} units, {EffectCount} bullets/effects, {TrianglesPerFrame} triangles, {_renderer.Culled} culled, update {_updateTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames - lastFrames):F2} ms, draw {_drawTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames - lastFrames):F2} ms");
                _updateTicks = _drawTicks = 0;
                lastReport = sw.Elapsed.TotalSeconds;
                lastFrames = frames;
            }
            // Shots are taken after the last simulated frame, so closing the window early yields
            // none.
            if (shotsDir != null && frames == totalFrames)
                Shots(shotsDir);
        }
        Log.Info($"[battle-demo] {frames} frames in {sw.Elapsed.TotalSeconds:F1} s = {frames / sw.Elapsed.TotalSeconds:F1} fps");
    }

    /// <summary>
    /// Draw does not advance the simulation, so these pictures show the same frozen moment from
    /// different cameras. Culling is off for the close-ups and line-ups and comes back on at the
    /// end.
    /// </summary>
    void Shots(string dir)
    {
        Directory.CreateDirectory(dir);
        Draw(Path.Combine(dir, "battle.png"));
        var battle = Camera;
        _renderer.CullingEnabled = false;
        Camera = new BattleCamera
        {
            Position = new Vector3(1.5f, 4.2f, -6.5f), Target = new Vector3(6.2f, 0.6f, 0.2f), FovY = 38f,
            TargetScreenY = 0.5f, ScreenWidth = Width, ScreenHeight = Height,
        };
        Draw(Path.Combine(dir, "close-front.png"));
        Camera = new BattleCamera
        {
            Position = new Vector3(3.2f, 3.6f, 5.2f), Target = new Vector3(-1.6f, 1.1f, 0f), FovY = 44f,
            TargetScreenY = 0.5f, ScreenWidth = Width, ScreenHeight = Height,
        };
        Draw(Path.Combine(dir, "close-castle.png"));
        Camera = new BattleCamera
        {
            Position = new Vector3(9.5f, 3.6f, -4.5f), Target = new Vector3(13.2f, 0.9f, 0f), FovY = 46f,
            TargetScreenY = 0.5f, ScreenWidth = Width, ScreenHeight = Height,
        };
        Draw(Path.Combine(dir, "close-gate.png"));
        Camera = battle;
        Showcase(dir);
        _renderer.CullingEnabled = true;
    }

    /// <summary>Close-up line-ups: every hero, then every monster, then bullets and effects, each in a telling pose.</summary>
    void Showcase(string dir)
    {
        // Copies the lists so they can be emptied for posing and refilled afterwards with the same
        // units and effects.
        var units = _units.ToList();
        var fx = _fx.ToList();
        _units.Clear(); _fx.Clear();
        var camera = Camera;
        ShowCastle = false;
        Lineup(_templates.PrefabPool.Where(t => t.Kind == "hero").ToList(), 3);
        Camera = new BattleCamera { Position = new Vector3(-4.2f, 4.8f, 0f), Target = new Vector3(4.6f, 0.5f, 0f), FovY = 30f, ScreenWidth = Width, ScreenHeight = Height };
        Draw(Path.Combine(dir, "lineup-heroes.png"));
        _units.Clear();
        Lineup(_templates.PrefabPool.Where(t => t.Kind == "monster").ToList(), 3);
        Camera = new BattleCamera { Position = new Vector3(-6.5f, 6.2f, 0f), Target = new Vector3(5.2f, 0.7f, 0f), FovY = 32f, ScreenWidth = Width, ScreenHeight = Height };
        Draw(Path.Combine(dir, "lineup-monsters.png"));
        _units.Clear();
        var extras = _templates.PrefabPool.Where(t => t.Kind is "bullet" or "effect").ToList();
        for (int i = 0; i < extras.Count; i++)
        {
            // Rows of three: index 4 is row 1, middle column, so X is 4.7 and Z is 0.
            var f = new Fx { Id = extras[i].PrefabId, Pos = new Vector3(3f + (i / 3) * 1.7f, extras[i].Kind == "bullet" ? 0.6f : 0f, (i % 3 - 1) * 1.25f), Scale = 1f, Life = 9f };
            f.Anim.T = extras[i];
            f.Anim.Play(ClipIds.Play);
            f.Anim.Time = f.Anim.Clip.TotalSec * 0.45f;
            // A zero step works out UvY from the time just set without moving on; drawing reads
            // UvY, not Time.
            f.Anim.Step(0f);
            f.Anim.Alpha = 1f;
            _fx.Add(f);
        }
        Camera = new BattleCamera { Position = new Vector3(-4f, 5f, 0f), Target = new Vector3(4.6f, 0.4f, 0f), FovY = 36f, ScreenWidth = Width, ScreenHeight = Height };
        Draw(Path.Combine(dir, "lineup-effects.png"));
        _units.Clear(); _fx.Clear();
        _units.AddRange(units); _fx.AddRange(fx);
        Camera = camera;
        ShowCastle = true;
    }

    /// <summary>
    /// Adds one posed unit per template, in rows centred on Z = 0, cycling through the clip list.
    /// With three per row, index 5 stands at X 4.5 and Z 1.
    /// </summary>
    void Lineup(List<BattleTemplate> kinds, int perRow)
    {
        int[] clips = { ClipIds.Idle, ClipIds.Attack, ClipIds.Move, ClipIds.Attack, ClipIds.Cast, ClipIds.Idle, ClipIds.Attack, ClipIds.Move, ClipIds.Dead };
        for (int i = 0; i < kinds.Count; i++)
        {
            var t = kinds[i];
            int row = i / perRow, col = i % perRow;
            var u = new Unit { Id = t.PrefabId, Team = 1, Scale = t.Scale, Yaw = MathF.PI + 0.45f, Pos = new Vector3(3f + row * 1.5f, 0, (col - (perRow - 1) / 2f) * 1.0f) };
            u.Anim.T = t;
            // Play must come before the time is set, since it clears it. The time is then chosen
            // by the clip really set, because Play changes nothing when the template lacks the one
            // asked for.
            u.Anim.Play(clips[i % clips.Length]);
            // attack poses show the wind-up or the hit; the dead one lies on the ground
            u.Anim.Time = u.Anim.Clip.AnimationId switch { ClipIds.Attack => u.Anim.Clip.TotalSec * (i % 4 == 1 ? 0.36f : 0.5f), ClipIds.Dead => 2f, _ => 0.2f };
            u.Anim.Step(0f);
            u.Anim.Alpha = 1f;
            u.Anim.Flash = i == 3 ? 0.6f : 0f;
            u.State = State.Idle;
            _units.Add(u);
        }
    }

    /// <summary>
    /// Reads the screen as drawn so far, so it must be called before the frame is ended.
    /// </summary>
    internal static void Capture(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        // The image lives in native memory that the garbage collector does not free.
        Raylib.UnloadImage(img);
        Log.Info($"[battle-demo] saved {path}");
    }

    /// <summary>
    /// GPU resources go before the window, because closing it destroys the graphics context they
    /// belong to. A window opened by the host is left alone.
    /// </summary>
    public void Dispose()
    {
        _renderer.Dispose();
        _assets.Dispose();
        if (_ownsWindow && Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
