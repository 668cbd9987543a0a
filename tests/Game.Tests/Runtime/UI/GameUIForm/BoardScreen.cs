using System.Numerics;
using cfg;
using Native;
using Native.Event;
using Native.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

/// <summary>A battle bridge that records the builds it is handed and refuses them past its limit.</summary>
sealed class ScriptedBattle : IBoardBattle
{
    public readonly List<(ProfessionalType Profession, int Count)> Builds = new();
    public int Limit = 100;
    public bool Disabled;
    public bool Blocked;
    public int Queued;

    public bool BlockDoorTime => Blocked;
    public bool CheckDisableDissolve() => Disabled;
    public bool QueueFull() => Queued >= Limit;

    public bool AddGeneratorTask(ProfessionalType key, int value, out int serializeId)
    {
        serializeId = -1;
        if (QueueFull()) return false;
        Builds.Add((key, value));
        serializeId = ++Queued;
        return true;
    }

    public int GetCurrentBuildingSoldierQueueCount() => Queued;

    // Every build stays queued: the entries stay on screen for the test to look at.
    public bool GetSoldierProgress(int serializeId, out float progress)
    {
        progress = 0;
        return serializeId <= Queued;
    }
}

/// <summary>The player as the board sees it, with booms off unless a test wants them.</summary>
sealed class ScriptedPlayer : IBoardPlayer
{
    public List<ProfessionalType> Deployed = [ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster, ProfessionalType.Saber];
    // The table's base chance is 0.05: this cancels it exactly in 32-bit floats.
    public float BoomBonus = -0.05f;
    public float Coin;

    public List<ProfessionalType> GetDeploySoldierProfessionalType() => Deployed;
    public int GetSoldierIdByProfessionalType(ProfessionalType type) => 1001;
    public int GetSoldierLv(int entityId) => 3;
    public int GetBuildingSoldierMaxLimit() => 6;
    public bool CheckSpawnComrade() => true;
    public float GetBoomChanceBonus() => BoomBonus;
    public float GetPropCount(int prop) => 0;
    public void AddCoin(float count) => Coin += count;
    public float GetCoin() => Coin;
}

/// <summary>Opens the battle screen in a test host with scripted services and drives its board with drags.</summary>
sealed class BoardScreen
{
    public readonly TestHost Host;
    public readonly ScriptedBattle Battle = new();
    public readonly ScriptedPlayer Player = new();

    public BoardScreen(TestHost host)
    {
        Host = host;
        BoardServices.Battle = Battle;
        BoardServices.Player = Player;
        BoardServices.Effects = new GamePoolEffects();
    }

    public Native.UI.GameUIForm Form => LaunchComponent.UI.GetUIForm<Native.UI.GameUIForm>(UIFormId.GameUIForm)!;

    public bool TilesPlaced()
    {
        var form = LaunchComponent.UI.GetUIForm<Native.UI.GameUIForm>(UIFormId.GameUIForm);
        if (form == null || !form.GameObject.ActiveInHierarchy) return false;
        for (int i = 0; i < GameBoard.CellCount; i++)
            if (form.GetItem(GameBoard.Key(i)) == null) return false;
        return true;
    }

    public void Open()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm) is { } m && m.GameObject.ActiveInHierarchy, 6000));
        Enter();
    }

    public void Enter()
    {
        LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        Assert.True(Host.StepUntil(TilesPlaced, 3000), "the board's tiles were placed");
        Host.Step(2);
    }

    public void Leave() => LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());

    /// <summary>
    /// Lays out a board written top row first (letters A, B, C, S) and deals its tiles again. '.' is a filler of
    /// berserkers, sabers and casters in a pattern that makes no line and no swap of its own.
    /// </summary>
    public void SetBoard(params string[] rowsTopFirst)
    {
        ProfessionalType[] filler = [ProfessionalType.Berserker, ProfessionalType.Saber, ProfessionalType.Caster];
        var board = Form.Board;
        for (int row = 0; row < 6; row++)
            for (int x = 0; x < 6; x++)
            {
                int y = 5 - row;
                board.Set(new Vector2(x, y), rowsTopFirst[row][x] switch
                {
                    'A' => ProfessionalType.Archer,
                    'B' => ProfessionalType.Berserker,
                    'C' => ProfessionalType.Caster,
                    'S' => ProfessionalType.Saber,
                    _ => filler[(x + 2 * y) % 3],
                });
            }
        Form.Check();
        Form.InitItemsData();
        Assert.True(Host.StepUntil(TilesPlaced, 600));
        Host.Step();
    }

    /// <summary>Drags the tile of a cell a short way in a direction, as a finger would.</summary>
    public void Drag(Vector2 cell, GameUIItemDissolveOp op) => DragTile(Host, Form, cell, op);

    /// <summary>Drags the tile of a cell of an open battle screen through the host's pointer, as a finger would.</summary>
    public static void DragTile(TestHost host, Native.UI.GameUIForm form, Vector2 cell, GameUIItemDissolveOp op)
    {
        var start = form.GetItem(cell)!.Transform.Position;
        var dir = MathExtension.Op(Vector2.Zero, op);
        var input = host.Scripted;
        input.MovePointer(new Vector2(start.X, start.Y));
        host.Step();
        input.PointerDown();
        host.Step();
        for (int i = 1; i <= 4; i++)
        {
            input.MovePointer(new Vector2(start.X, start.Y) + dir * 15 * i);
            host.Step();
        }
        input.PointerUp();
        host.Step();
    }

    /// <summary>The professions on the board, top row first, as letters.</summary>
    public string[] Rows()
    {
        var rows = new string[6];
        for (int row = 0; row < 6; row++)
        {
            var chars = new char[6];
            for (int x = 0; x < 6; x++)
            {
                Form.GetIconId(new Vector2(x, 5 - row), out var t);
                chars[x] = t switch
                {
                    ProfessionalType.Archer => 'A', ProfessionalType.Berserker => 'B',
                    ProfessionalType.Caster => 'C', ProfessionalType.Saber => 'S', _ => '.',
                };
            }
            rows[row] = new string(chars);
        }
        return rows;
    }

    public bool ChainRunning => !Form.CanMove || Form.Task.Count > 0;

    /// <summary>Every cell's tile stands in its cell, knows its cell and shows the cell's profession.</summary>
    public void AssertTilesMatchBoard()
    {
        for (int i = 0; i < GameBoard.CellCount; i++)
        {
            var key = GameBoard.Key(i);
            var tile = Form.GetItem(key);
            Assert.NotNull(tile);
            Assert.Equal(key, tile.Pos);
            Assert.True(Form.GetIconId(key, out var type));
            Assert.Equal(type, tile.Type);
            Assert.True(Vector3.Distance(Form.TargetPosition(key), tile.Transform.LocalPosition) < 0.01f, $"tile of {key} stands at {tile.Transform.LocalPosition}");
            Assert.True(Math.Abs(tile.Transform.LocalScale.X - 1) < 1e-4f, $"tile of {key} has scale {tile.Transform.LocalScale.X}");
        }
    }

    /// <summary>Drags the first tile the board's move map lets dissolve, as a player would.</summary>
    public static void SwapFirstValidPair(TestHost host, Native.UI.GameUIForm form)
    {
        GameUIItemDissolveOp[] ops = [GameUIItemDissolveOp.Right, GameUIItemDissolveOp.Left, GameUIItemDissolveOp.Top, GameUIItemDissolveOp.Down];
        var (cell, op) = Enumerable.Range(0, GameBoard.CellCount).Select(GameBoard.Key)
            .SelectMany(c => ops.Select(o => (c, o))).First(m => form.Board.IsValidSwap(m.c, m.o));
        DragTile(host, form, cell, op);
    }
}
