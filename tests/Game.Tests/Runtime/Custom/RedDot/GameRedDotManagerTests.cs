/*
 * Checks the badge values and their display over the shipped table. A value is stored under a kind
 * and a second id, and reading a kind with id -1 adds up its own keys and those of the kinds below
 * it. Setting a value only queues a refresh event, so tests deliver the queue or run a UI frame
 * before they look at counts, saved text or badges. Restart rebuilds the managers from the save
 * file. The later tests put badges on rectangles and wait for them, because the badge template
 * arrives some frames after it is first asked for.
 */
using System.Numerics;
using cfg;
using Native;
using Native.Event;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Data;
using TileLegion.Game.Tests.Runtime.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.RedDot;

using RedDot = cfg.RedDot;

/// <summary>The badge tree over the shipped badge table: totals, refresh events, saving, and badges on rectangles.</summary>
public class GameRedDotManagerTests : ShippedUITest
{
    /// <summary>
    /// Raised by the handler subscribed in the constructor, so it counts refreshes delivered, not
    /// values set.
    /// </summary>
    int _freshes;

    public GameRedDotManagerTests()
    {
        ((IManager)LaunchComponent.Setting).Init();
        // Runs after the settings are initialised, because the saved badge values are kept there.
        GameRedDotManager.Instance.InitManager();
        LaunchComponent.Event.Subscribe(RedDotFresh.EventId, (_, _) => _freshes++);
    }

    static GameRedDotManager Badges => GameRedDotManager.Instance;

    /// <summary>
    /// The number of keys the runtime tree holds for a kind, or 0 when it does not know the kind;
    /// comparing it before and after a read shows whether the read added one.
    /// </summary>
    int Handlers(RedDot kind) => Badges.Data.Runtime!._allRedDot.TryGetValue(kind, out var l) ? l.Count : 0;

    /// <summary>A new process over the same save file: fresh managers and handlers, the file read again.</summary>
    void Restart()
    {
        // The frame that saved ends: the file is written.
        GameSaves.WritePending();
        ((IManager)LaunchComponent.Event).Init();
        // The old managers go only after the pending save has been written, or their last values
        // would be missing from the file.
        GameManagers.ResetAll();
        ((IManager)LaunchComponent.Setting).Init();
        LaunchComponent.Setting.ReadSync();
        // Must come last: the manager takes its values from the settings that were just read back.
        Badges.InitManager();
    }

    /// <summary>
    /// With id -1 the third row gives 2 + 4 + 1 = 7, as the kind's own -1 key counts along with the
    /// others. Any other id reads that key alone, so 101 gives 2 and the unknown 999 gives 0. None
    /// has no row in the table, so setting it leaves nothing to read.
    /// </summary>
    public static TheoryData<(RedDot, int, int)[], RedDot, int, int> Totals => new()
    {
        // keys set, key read, expected
        { [(RedDot.Treasure_Buff, 101, 2), (RedDot.Treasure_Skill, 201, 1)], RedDot.Treasure, -1, 3 },
        { [(RedDot.Treasure_Buff, 101, 2), (RedDot.Treasure_Skill, 201, 1)], RedDot.Treasure_Buff, -1, 2 },
        { [(RedDot.Treasure_Buff, 101, 2), (RedDot.Treasure_Buff, 102, 4), (RedDot.Treasure_Buff, -1, 1)], RedDot.Treasure_Buff, -1, 7 },
        { [(RedDot.Treasure_Buff, 101, 2)], RedDot.Treasure_Buff, 101, 2 },
        { [(RedDot.Treasure_Buff, 101, 2)], RedDot.Treasure_Buff, 999, 0 },
        { [(RedDot.Soldier_Archer, 1001, 1), (RedDot.Soldier_Saber, 1004, 1), (RedDot.Soldier_Caster, 1003, 1)], RedDot.Soldier_Main, -1, 3 },
        { [(RedDot.Soldier_Archer, 1001, 1), (RedDot.GiftPack, -1, 1)], RedDot.Treasure, -1, 0 },
        { [(RedDot.None, -1, 5)], RedDot.None, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void A_kind_totals_its_own_keys_and_the_kinds_under_it((RedDot, int, int)[] set, RedDot kind, int second, int expected)
    {
        // The tuples hold the id before the value, while SetRedDotValue takes the value first.
        foreach (var (k, s, v) in set) Badges.SetRedDotValue(k, v, s);
        int before = Handlers(kind);
        Assert.Equal(expected, Badges.GetRedDotValue(kind, second));
        // Reading never makes a key.
        Assert.Equal(before, Handlers(kind));
    }

    /// <summary>
    /// Making a key counts as a change even at zero. GiftPack's -1 key already exists at zero from
    /// building the tree, so setting it to 0 queues nothing. ChangeRedDotValue queues a refresh
    /// even when it adds zero.
    /// </summary>
    public static TheoryData<string, Action<GameRedDotManager>, int> Events => new()
    {
        { "the same value twice", b => { b.SetRedDotValue(RedDot.GiftPack, 1, -1); b.SetRedDotValue(RedDot.GiftPack, 1, -1); }, 1 },
        { "a new key at zero", b => b.SetRedDotValue(RedDot.Soldier_Archer, 0, 5), 1 },
        { "a known key set to its value", b => b.SetRedDotValue(RedDot.GiftPack, 0, -1), 0 },
        { "a change by zero", b => b.ChangeRedDotValue(RedDot.Treasure_Buff, 0, -1), 1 },
        { "a kind without a row", b => { b.SetRedDotValue(RedDot.None, 1, -1); b.ChangeRedDotValue(RedDot.None, 1, -1); }, 0 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_change_queues_one_refresh_and_an_unchanged_value_none(string name, Action<GameRedDotManager> act, int expected)
    {
        act(Badges);
        // Still zero right after the change, which shows that the event is queued and not raised
        // on the spot.
        Assert.Equal(0, _freshes);
        DeliverQueuedEvents();
        Assert.True(expected == _freshes, $"{name}: {_freshes} refreshes");
    }

    [Fact]
    public void Values_come_back_after_a_restart_and_a_kind_set_to_zero_then_stays_off()
    {
        Badges.SetRedDotValue(RedDot.Treasure_Buff, 2, 101);
        Badges.ChangeRedDotValue(RedDot.Treasure_Skill, 3, 1001);
        Badges.ChangeRedDotValue(RedDot.Treasure_Skill, -1, 1001);
        Badges.SetRedDotValue(RedDot.GiftPack, 1, -1);
        DeliverQueuedEvents();
        // 2 from Treasure_Buff plus 3 - 1 = 2 from Treasure_Skill makes 4.
        int treasures = Badges.GetRedDotValue(RedDot.Treasure, -1);
        Assert.Equal(4, treasures);

        Restart();
        Assert.Equal(treasures, Badges.GetRedDotValue(RedDot.Treasure, -1));
        Assert.Equal(2, Badges.GetRedDotValue(RedDot.Treasure_Skill, 1001));
        Assert.Equal(1, Badges.GetRedDotValue(RedDot.GiftPack, -1));

        Badges.SetRedDotValue(RedDot.GiftPack, 0, -1);
        ((IManager)LaunchComponent.Event).OnUpdate(0);
        // The queued refresh is delivered before this call, because Restart initialises the event
        // manager again.
        Restart();
        // The first restart loaded 1 for this key, so the zero must have replaced it in the save
        // and not merely been left out.
        Assert.Equal(0, Badges.GetRedDotValue(RedDot.GiftPack, -1));
        Assert.Equal(treasures, Badges.GetRedDotValue(RedDot.Treasure, -1));
    }

    [Fact]
    public void The_saved_document_holds_only_the_value_cache_keyed_by_kind_name_and_second_id()
    {
        // The only value set here, so 101 is the one key in the text besides the -1 keys.
        Badges.SetRedDotValue(RedDot.Treasure_Buff, 2, 101);
        DeliverQueuedEvents();
        // The whole text is compared, including its leading empty line, the order of the kinds and
        // the column alignment, so a change to the table's rows or to the mapper's layout shows up
        // here. Indentation up to the closing quotes is not part of the expected text.
        string doc = LaunchComponent.Setting.GetString(nameof(GameRedDotManagerData), "");
        // Every configured kind's own key is cached at zero by building the tree; the names line up in groups as the mapper writes them.
        Assert.Equal(""""

            {
                "ParentAttribute" : "GameRedDotManagerData",
                "Static"          : {
                    "ParentAttribute" : "GameRedDotManagerData+StaticData",
                    "RedDotValueCache" : {
                        "Treasure" : {
                            "-1" : 0
                        },
                        "Treasure_Skill" : {
                            "-1" : 0
                        },
                        "Treasure_Buff"  : {
                            "-1" : 0,
                            "101" : 2
                        },
                        "Soldier_Main"   : {
                            "-1" : 0
                        },
                        "Soldier_Archer" : {
                            "-1" : 0
                        },
                        "Soldier_Berserker" : {
                            "-1" : 0
                        },
                        "Soldier_Caster"    : {
                            "-1" : 0
                        },
                        "Soldier_Saber"     : {
                            "-1" : 0
                        },
                        "GiftPack"          : {
                            "-1" : 0
                        }
                    }
                }
            }
            """", doc);
        foreach (var row in Exl.TB.TbRedDotConfig.DataList)
            Assert.True(Badges.TryGetCacheRedDotValue((RedDot)row.Id, -1, out _));
        // None has no row in the table, so building the tree gave it no cache entry.
        Assert.False(Badges.TryGetAllCacheRedDotValue(RedDot.None, out _));
    }

    [Fact]
    public void A_badge_table_with_a_loop_is_reported_and_totals_still_end()
    {
        ConfigFixture.Shipped().Edit("reddotconfig_tbreddotconfig", rows =>
        {
            // Treasure_Buff lists Treasure, which lists Treasure_Buff.
            rows[2]!["Parent"] = new System.Text.Json.Nodes.JsonArray(1001);
        }).Install();
        // The constructor has already built a tree from the shipped table, so the managers are
        // dropped to build a new one from the edited rows.
        GameManagers.ResetAll();
        Badges.InitManager();
        Badges.SetRedDotValue(RedDot.Treasure_Buff, 2, 101);
        // The total is 2 and not a multiple of it: the key is counted once although the two kinds
        // lead back to each other.
        Assert.Equal(2, Badges.GetRedDotValue(RedDot.Treasure, -1));
        Assert.Contains(Errors, e => e.Contains("loop"));
    }

    // ---- badges on screen ----

    RectTransform Rect(string name, Transform? parent = null)
    {
        // Gives a badge something to sit on: a 200 by 100 rectangle under the given parent, or
        // under the UI root when there is none.
        var go = new GameObject(name) { Layer = 5 };
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 100);
        go.Transform.SetParent(parent ?? UI.UIRoot, false);
        return rect;
    }

    [Fact]
    public void Badges_asked_for_before_the_template_arrives_all_appear_except_one_taken_away_meanwhile()
    {
        var a = Rect("A");
        var b = Rect("B");
        var gone = Rect("Gone");
        Badges.SetRedDotValue(RedDot.Treasure_Buff, 2, 101);
        Badges.ShowRedDot(RedDot.Treasure, a, -1);
        Badges.ShowRedDot(RedDot.Treasure_Buff, b, 101);
        Badges.ShowRedDot(RedDot.GiftPack, gone, -1);
        // Takes back a request that has no badge yet, so the manager must forget the waiting
        // request itself.
        Badges.RemoveRedDot(gone);
        Assert.Null(Badges.GetBadge(a));

        Assert.True(UIFramesUntil(() => Badges.GetBadge(a) != null && Badges.GetBadge(b) != null));
        // One more frame after both badges are there, so that a late one for the removed rectangle
        // would have had time to appear.
        UIFrame();
        Assert.Null(Badges.GetBadge(gone));
        Assert.Empty(gone.GetComponentsInChildren<RedPointUIItem>(true));
        var badgeA = Badges.GetBadge(a)!;
        Assert.Same(a, badgeA.Transform.Parent);
        Assert.Equal(Vector2.Zero, ((RectTransform)badgeA.Transform).AnchoredPosition);
        // Treasure counts: its dot shows the total of both treasure kinds; a single treasure's key only shows the dot.
        Assert.Equal((true, true, "2"), (badgeA.DotShown, badgeA.CountShown, badgeA.CountText));
        // The value here is 2 as well, yet no number is shown; whether a count appears depends on
        // the kind and not on the value.
        Assert.Equal((true, false), (Badges.GetBadge(b)!.DotShown, Badges.GetBadge(b)!.CountShown));
        // The text belongs to the warning for a second badge on one rectangle, so serving the
        // waiting requests must not add any badge twice.
        Assert.DoesNotContain(Warnings, w => w.Contains("重复"));
    }

    [Fact]
    public void A_refresh_redraws_every_badge_and_a_badge_at_zero_hides_its_dot()
    {
        var menu = Rect("Menu");
        var cell = Rect("Cell");
        Badges.ShowRedDot(RedDot.Treasure, menu, -1);
        Badges.ShowRedDot(RedDot.Treasure_Skill, cell, 1001);
        Assert.True(UIFramesUntil(() => Badges.GetBadge(cell) != null));
        // Both kinds are still at zero, so the badge exists but its dot is hidden.
        Assert.False(Badges.GetBadge(menu)!.DotShown);

        Badges.SetRedDotValue(RedDot.Treasure_Skill, 1, 1001);
        Badges.SetRedDotValue(RedDot.Treasure_Buff, 4, 105);
        // One frame delivers the queued refreshes and redraws both badges: the menu totals 1 + 4 =
        // 5, and the cell reads only its own key.
        UIFrame();
        Assert.Equal((true, "5"), (Badges.GetBadge(menu)!.DotShown, Badges.GetBadge(menu)!.CountText));
        Assert.True(Badges.GetBadge(cell)!.DotShown);

        Badges.SetRedDotValue(RedDot.Treasure_Skill, 0, 1001);
        UIFrame();
        Assert.False(Badges.GetBadge(cell)!.DotShown);
        // The skill's 1 is gone from the total, which leaves the 4 of Treasure_Buff.
        Assert.Equal("4", Badges.GetBadge(menu)!.CountText);
    }

    [Fact]
    public void A_second_badge_on_one_rectangle_is_refused_and_a_removed_badge_is_handed_out_again()
    {
        var rect = Rect("Twice");
        Badges.ShowRedDot(RedDot.GiftPack, rect, -1);
        Assert.True(UIFramesUntil(() => Badges.GetBadge(rect) != null));
        var first = Badges.GetBadge(rect)!;
        Badges.ShowRedDot(RedDot.Treasure, rect, -1);
        // The refusal is only a warning; the first badge keeps its place and the request for
        // Treasure is dropped.
        Assert.Contains("重复添加红点到:Twice上", Warnings);
        Assert.Same(first, Badges.GetBadge(rect));
        Assert.Single(rect.GetComponentsInChildren<RedPointUIItem>(true));

        Badges.RemoveRedDot(rect);
        // Removing does not destroy the badge: it is switched off and parked under the manager's
        // root object until it is needed again.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(GameRedDotManagerData.RuntimeData.RootName, first.Transform.Parent!.Name);
        var other = Rect("Other");
        Badges.ShowRedDot(RedDot.GiftPack, other, -1);
        // No frame is stepped before this, since a parked badge is handed out within the call
        // itself.
        Assert.Same(first, Badges.GetBadge(other));
    }

    [Fact]
    public void A_host_destroyed_with_its_badge_is_forgotten_at_the_next_refresh()
    {
        var rect = Rect("Doomed");
        var kept = Rect("Kept");
        Badges.ShowRedDot(RedDot.GiftPack, rect, -1);
        Badges.ShowRedDot(RedDot.GiftPack, kept, -1);
        Assert.True(UIFramesUntil(() => Badges.GetBadge(rect) != null && Badges.GetBadge(kept) != null));
        // The badge is a child of the rectangle and is destroyed with it, without RemoveRedDot
        // being called.
        EngineObject.DestroyImmediate(rect.GameObject);

        Badges.SetRedDotValue(RedDot.GiftPack, 1, -1);
        // This refresh goes over the badges, and must drop the dead one and still redraw the one
        // that is kept.
        UIFrame();
        Assert.Null(Badges.GetBadge(rect));
        Assert.True(Badges.GetBadge(kept)!.DotShown);
        // Errors that carry the event manager's tag are let through; any other fails the test.
        Assert.DoesNotContain(Errors, e => !e.Contains("[EventManager"));
    }

    /// <summary>
    /// The nearest canvas decides, so [10, 50] gives 50 + 1 = 51 and the 10 further out has no say.
    /// With no such canvas the badge must not override sorting itself, which is written as null.
    /// </summary>
    public static TheoryData<int[], int?> Canvases => new()
    {
        // sorting orders of overriding canvases from the form down to the host (the last one holds the host); badge's order
        { [40], 41 },
        { [10, 50], 51 },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Canvases))]
    public void A_badge_under_a_canvas_that_sorts_itself_sorts_just_above_the_nearest_one(int[] orders, int? expected)
    {
        // A real form is opened so that the layers and the host hang below it, as they would in
        // the game.
        int serial = UI.OpenUIForm(UISandbox.FormPath, "Normal", false, null);
        Assert.True(UIFramesUntil(() => UI.GetUIForm(serial)?.UIState == UIState.Open));
        Transform parent = UI.GetUIForm(serial)!.UIFormLogic.Transform;
        foreach (int order in orders)
        {
            var layer = Rect("Layer" + order, parent);
            var canvas = layer.GameObject.AddComponent<Canvas>();
            (canvas.OverrideSorting, canvas.SortingOrder) = (true, order);
            // Each layer holds the next, so the last order in the array ends up nearest to the
            // host.
            parent = layer;
        }
        var host = Rect("Host", parent);
        Badges.ShowRedDot(RedDot.GiftPack, host, -1);
        Assert.True(UIFramesUntil(() => Badges.GetBadge(host) != null));
        var own = Badges.GetBadge(host)!.GetComponent<Canvas>();
        // A badge without a canvas and one whose canvas does not override sorting both count as
        // null.
        Assert.Equal(expected, own is { OverrideSorting: true } ? own.SortingOrder : null);
    }
}
