/*
 * Plays swaps on the battle screen's board in a test host, frame by frame, and checks what the
 * resulting chain does to tiles, sounds, builds and coins. A test lays out a known board with
 * SetBoard and drags a tile; where the whole chain matters, RunChain steps the host to its end and
 * collects what dissolved in each pass, from which the expected sounds, counts and coins are
 * worked out. The audio backend, board services and time scale are static state, which Dispose
 * puts back after each test.
 */
using System.Numerics;
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Mathematics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

/// <summary>An audio backend that writes down every clip it is told to play, in order.</summary>
sealed class PlayLog : IAudioBackend
{
    public readonly List<string> Played = new();
    public string Name => "play log";
    public IAudioVoice CreateVoice() => new Voice(this);

    /// <summary>
    /// Clips are logged by file name without extension, so the id is turned into
    /// culture-independent digits before it is compared: 2007 counts the entries "2007".
    /// </summary>
    public int Count(int id) => Played.Count(p => p == id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    sealed class Voice(PlayLog log) : IAudioVoice
    {
        public bool IsPlaying { get; private set; }
        public void Play(AudioClip clip, float volume, bool loop)
        {
            log.Played.Add(Path.GetFileNameWithoutExtension(clip.AssetPath));
            IsPlaying = true;
        }
        public void Stop() => IsPlaying = false;
        public void SetVolume(float volume) { }
        public void Update() => IsPlaying = false;
        public void Release() => IsPlaying = false;
    }
}

public sealed class BoardChainTests : FrameworkTest
{
    readonly PlayLog _audio = new();
    readonly IAudioBackend _previous;
    readonly BoardScreen _screen;

    /// <summary>
    /// A dot at (x, y) takes entry (x + 2 * y) % 3 of berserker, saber, caster, so direct
    /// neighbours differ: (0, 0) is a berserker, (1, 0) a saber, (0, 1) a caster. No swap on this
    /// board makes a line.
    /// </summary>
    static readonly string[] Filler = ["......", "......", "......", "......", "......", "......"];
    // Swapping the caster at (2, 0) to the right brings a third archer into the bottom row.
    static readonly string[] ThreeArchers = ["......", "......", "......", "......", "......", "AACA.."];

    public BoardChainTests() : base(initEvents: false)
    {
        _previous = AudioDevice.Backend;
        // The log must be in place before Open loads the launch scene, and the old backend must be
        // read first or Dispose could not restore it.
        AudioDevice.Backend = _audio;
        _screen = new BoardScreen(Host);
        _screen.Open();
    }

    public override void Dispose()
    {
        // One test sets the scale to 0 and may fail before it resumes; left at 0 it would freeze
        // the chains of later tests.
        Time.TimeScale = 1;
        BoardServices.Reset();
        AudioDevice.Backend = _previous;
        base.Dispose();
    }

    /// <summary>
    /// Looked up again on each use, so after Leave and Enter the tests talk to the form the UI
    /// returns then.
    /// </summary>
    Native.UI.GameUIForm Form => _screen.Form;

    /// <summary>Runs the chain of the swap just made to its end; each pass's dissolving professions in board order.</summary>
    List<List<ProfessionalType>> RunChain(int maxFrames = 2000)
    {
        var passes = new List<List<ProfessionalType>>();
        for (int frame = 0; frame < maxFrames && _screen.ChainRunning; frame++)
        {
            // A counter ahead of the list marks a new pass. Its cells are read before the next
            // step, while they still hold the professions that dissolve.
            if (Form.ContinueDissolveCount > passes.Count)
                passes.Add(Form.Board.DissolveCells.Select(c => { Form.GetIconId(c, out var t); return t; }).ToList());
            Host.Step();
        }
        Assert.False(_screen.ChainRunning, "the chain ended");
        return passes;
    }

    [Fact]
    public void A_swap_that_makes_no_line_slides_there_and_back_once_with_its_sound_and_then_takes_input_again()
    {
        _screen.SetBoard(Filler);
        var rows = _screen.Rows();
        var start = Form.GetItem(new Vector2(2, 2))!.Transform.LocalPosition;
        var neighbour = Form.GetItem(new Vector2(3, 2))!.Transform.LocalPosition;

        _screen.Drag(new Vector2(2, 2), GameUIItemDissolveOp.Right);
        Assert.False(Form.CanMove);
        Host.Step(8);
        Assert.Equal(1, _audio.Count(2007));
        Assert.True(Form.GetItem(new Vector2(2, 2))!.Transform.LocalPosition.X > start.X + 10, "the tile slides towards its neighbour");

        // Input must come back between 12 and 40 frames from here; the cap of 120 makes a board
        // that stays locked fail instead of hang.
        int frames = 0;
        while (!Form.CanMove && frames < 120) { Host.Step(); frames++; }
        Assert.True(Form.CanMove);
        Assert.InRange(frames, 12, 40);
        Assert.Equal(rows, _screen.Rows());
        Assert.Equal(start, Form.GetItem(new Vector2(2, 2))!.Transform.LocalPosition);
        Assert.Equal(neighbour, Form.GetItem(new Vector2(3, 2))!.Transform.LocalPosition);
        Host.Step(30);
        Assert.Equal(1, _audio.Count(2007));
        Assert.Equal(0, _audio.Count(2002));
        Assert.Empty(Form.Task);
        _screen.AssertTilesMatchBoard();
    }

    [Fact]
    public void Valid_swaps_dissolve_fall_and_refill_with_combo_sounds_and_hand_their_counts_over_in_order_of_first_dissolve()
    {
        // Starting from -1 proves that the 1 read at the end was written during the swaps.
        LaunchComponent.Setting.SetInt("Guide_Disslove", -1);
        bool sawCombo = false;
        // Cascades come from the random refill: run seeds until one has cascaded into a third pass.
        for (int seed = 0; seed < 400 && !(sawCombo && seed >= 12); seed++)
        {
            UniformRandom.InitState(seed);
            _screen.SetBoard(ThreeArchers);
            _audio.Played.Clear();
            _screen.Battle.Builds.Clear();
            int queuedBefore = Form.GenUIQueue.Count;

            _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
            var passes = RunChain();
            Host.Step(2);

            Assert.Equal(Enumerable.Repeat(ProfessionalType.Archer, 3), passes[0]);
            Assert.Equal(passes.Count, Form.ContinueDissolveCount);
            Assert.Equal(passes.Count, _audio.Count(2002));
            // Clip 2002 is due once per pass, 2003 once from three passes up and 2004 once from
            // five: a five-pass chain logs 2002 five times and the other two once each.
            Assert.Equal(passes.Count >= 3 ? 1 : 0, _audio.Count(2003));
            Assert.Equal(passes.Count >= 5 ? 1 : 0, _audio.Count(2004));
            Assert.Equal(0, _audio.Count(2007));
            sawCombo |= passes.Count >= 3;

            // GroupBy keeps the order of first appearance: passes of 3 archers, 3 casters and 3
            // archers give (Archer, 6), (Caster, 3), so one build per profession and a queue two
            // entries longer.
            var expected = passes.SelectMany(p => p).GroupBy(t => t).Select(g => (g.Key, g.Count())).ToList();
            Assert.Equal(expected, _screen.Battle.Builds);
            Assert.Equal(queuedBefore + expected.Count, Form.GenUIQueue.Count);
            Assert.False(Form.Board.HasLine());
            Assert.True(Form.Board.MoveCount > 0, "the board left after the chain has a swap");
            _screen.AssertTilesMatchBoard();
        }
        Assert.True(sawCombo, "some chain cascaded into a third pass");
        Assert.Equal(1, LaunchComponent.Setting.GetInt("Guide_Disslove", 0));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_full_queue_refuses_the_first_build_and_drops_the_whole_chain()
    {
        // With a limit of 0, QueueFull holds at once (0 >= 0) and AddGeneratorTask returns false
        // before it records anything.
        _screen.Battle.Limit = 0;
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        RunChain();
        Host.Step(2);
        Assert.Empty(_screen.Battle.Builds);
        Assert.Empty(Form.GenUIQueue);

        // The next chain hands over only its own counts.
        _screen.Battle.Limit = 100;
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        var passes = RunChain();
        // Had the refused counts been kept, the builds would add up to more than this chain's own
        // tiles.
        Assert.Equal(passes.Sum(p => p.Count), _screen.Battle.Builds.Sum(b => b.Count));
    }

    [Fact]
    public void Swaps_towards_the_edge_on_a_disabled_board_or_during_a_chain_are_ignored()
    {
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(0, 3), GameUIItemDissolveOp.Left);
        Assert.True(Form.CanMove);
        Assert.Empty(Form.Task);

        _screen.Battle.Disabled = true;
        // The form gets a frame to take up the flag; the tile background then shows sprite 4
        // instead of sprite 0.
        Host.Step();
        var background = Form.GetItem(new Vector2(0, 0))!.GetComponentInChildren<ImageArray>()!;
        Assert.Same(background.GetAllSprite()[4], background.Sprite);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        Assert.True(Form.CanMove);
        Assert.Empty(Form.Task);
        _screen.Battle.Disabled = false;
        Host.Step();
        Assert.Same(background.GetAllSprite()[0], background.Sprite);

        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        Assert.False(Form.CanMove);
        // This second drag lies in the filler, where a swap makes no line; were it accepted, a
        // second task or clip 2007 would give it away.
        _screen.Drag(new Vector2(4, 4), GameUIItemDissolveOp.Down);
        Assert.Single(Form.Task);
        Assert.Equal(0, _audio.Count(2007));
        RunChain();
        Assert.Equal(0, _audio.Count(2007));
        Assert.DoesNotContain(_screen.Battle.Builds, b => b.Count <= 0);
    }

    [Fact]
    public void A_paused_chain_holds_still_and_finishes_when_the_game_resumes()
    {
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        Host.Step(8);
        Time.TimeScale = 0;
        // The snapshot is taken after one frame at scale 0, so movement from the last running
        // frame does not count.
        Host.Step();
        var rows = _screen.Rows();
        var positions = Enumerable.Range(0, GameBoard.CellCount).Select(i => Form.GetItem(GameBoard.Key(i))?.Transform.LocalPosition).ToArray();
        int passes = Form.ContinueDissolveCount;
        Host.Step(90);
        Assert.Equal(rows, _screen.Rows());
        Assert.Equal(positions, Enumerable.Range(0, GameBoard.CellCount).Select(i => Form.GetItem(GameBoard.Key(i))?.Transform.LocalPosition).ToArray());
        Assert.Equal(passes, Form.ContinueDissolveCount);
        Assert.False(Form.CanMove);

        Time.TimeScale = 1;
        RunChain();
        Host.Step(2);
        Assert.NotEmpty(_screen.Battle.Builds);
        _screen.AssertTilesMatchBoard();
    }

    [Fact]
    public void Closing_the_screen_mid_chain_stops_it_and_the_next_battle_opens_on_a_fresh_board()
    {
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        Host.Step(20);
        Assert.True(_screen.ChainRunning);
        _screen.Leave();
        // Sixty frames after closing give a chain that had not stopped time to hand over builds,
        // which the empty list at the end would reveal.
        Host.Step(60);

        _screen.Enter();
        Assert.True(Form.CanMove);
        Assert.Empty(Form.Task);
        Assert.Empty(Form.GenUIQueue);
        Assert.Equal(0, Form.ContinueDissolveCount);
        Assert.False(Form.Board.HasLine());
        Assert.True(Form.Board.MoveCount > 0);
        _screen.AssertTilesMatchBoard();
        Assert.Empty(_screen.Battle.Builds);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_swap_made_before_the_finished_chain_is_released_leaves_every_other_tile_in_its_cell()
    {
        UniformRandom.InitState(7);
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        // Stops in the gap where the finished task is still listed, before the runner removes it.
        for (int frame = 0; frame < 2000 && !(Form.Task.Count == 1 && Form.Task[0].CheckAllComplete()); frame++) Host.Step();
        Assert.True(Form.Task.Count == 1 && Form.Task[0].CheckAllComplete(), "the finished chain waits for the runner");

        // Right and Top reach each neighbouring pair once, so Left and Down would only repeat
        // swaps.
        var (cell, op) = Enumerable.Range(0, GameBoard.CellCount).Select(GameBoard.Key)
            .SelectMany(c => new[] { GameUIItemDissolveOp.Right, GameUIItemDissolveOp.Top }.Select(o => (c, o)))
            .First(m => Form.Board.IsValidSwap(m.c, m.o));
        var other = MathExtension.Op(cell, op);
        // Called directly, because Drag steps seven frames, in which the runner could release the
        // finished chain.
        Form.GameUIItemOp(cell, op);
        for (int i = 0; i < GameBoard.CellCount; i++)
        {
            var key = GameBoard.Key(i);
            if (key == cell || key == other) continue;
            Assert.True(Vector3.Distance(Form.TargetPosition(key), Form.GetItem(key)!.Transform.LocalPosition) < 0.01f, $"tile of {key} was moved");
        }
        Assert.Single(Form.Task);
    }

    [Fact]
    public void Coins_of_a_dissolve_while_the_gate_is_blocked_fly_to_the_counter_one_per_tile_and_none_is_lost()
    {
        _screen.Battle.Blocked = true;
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        var passes = RunChain();
        Host.Step(90);
        Assert.Equal(passes.Sum(p => p.Count), (int)_screen.Player.Coin);

        // Coins still in the air when the screen closes are credited all the same.
        _screen.Player.Coin = 0;
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        Assert.True(Host.StepUntil(() => Form.ContinueDissolveCount == 1, 120));
        // The first pass clears the three archers, yet their coins have not landed. Leave must
        // credit all 3 within the call, as no frame is stepped before the check.
        Assert.Equal(0, _screen.Player.Coin);
        _screen.Leave();
        Assert.Equal(3, _screen.Player.Coin);

        // Without a coin to fly they are credited at once.
        _screen.Player.Coin = 0;
        _screen.Enter();
        BoardServices.Effects = new NoEffects();
        _screen.SetBoard(ThreeArchers);
        _screen.Drag(new Vector2(2, 0), GameUIItemDissolveOp.Right);
        // With nothing spawned, the 3 coins must be there as soon as the first pass is counted,
        // where the flying coins above still left 0.
        Assert.True(Host.StepUntil(() => Form.ContinueDissolveCount == 1, 120));
        Assert.Equal(3, _screen.Player.Coin);
    }

    [Fact]
    public void A_board_left_without_a_swap_is_dealt_again_as_a_refill_with_a_swap_and_no_line()
    {
        _screen.SetBoard(Filler);
        Assert.False(Form.Check());
        var reshuffle = Form.StartCoroutine(Form.ReshuffleBoard());
        Host.Step(4);
        Assert.True(Form.GetItem(new Vector2(0, 0))!.Transform.LocalScale.X < 1, "the old tiles shrink away");
        Assert.True(Host.StepUntil(() => reshuffle.Finished, 200));
        Assert.True(Form.Board.MoveCount > 0);
        Assert.False(Form.Board.HasLine());
        _screen.AssertTilesMatchBoard();
    }
}

/// <summary>
/// Board effects that give no object: Spawn returns null, which sends the board down the path where
/// coins are credited without a flight.
/// </summary>
sealed class NoEffects : IBoardEffects
{
    public void Preload() { }
    public TileLegion.Engine.Core.GameObject? Spawn(string path) => null;
    public void UnSpawn(string path, TileLegion.Engine.Core.GameObject instance) { }
    public void PlayParitical(TileLegion.Engine.Core.GameObject instance) { }
    public void SetLaserTime(TileLegion.Engine.Core.GameObject instance, float start, float persitance, float end) { }
}
