/*
 * Measures what a UI frame costs when nothing has changed since the last one. Setup builds a
 * canvas with a list of 100 rows, then lays it out and builds the meshes once. UnchangedFrame
 * repeats those two steps on the same widgets and adds a ray cast.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;

namespace TileLegion.Bench.UI;

/// <summary>
/// The per-frame UI work that needs no GPU on an unchanged screen of about 300 widgets:
/// fitting and layout, layout groups, mesh checks of every graphic, and a pointer ray cast.
/// Allocations per operation should be zero.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    /// <summary>
    /// Filled once by Setup with a background, an icon and a label per row, 300 in all.
    /// </summary>
    readonly List<Graphic> _graphics = new();

    [GlobalSetup]
    public void Setup()
    {
        Screen.SetSize(720, 1280);
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        var list = Child(root.Transform, "List", new Vector2(1000, 1800));
        list.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        for (int i = 0; i < 100; i++)
        {
            var row = Child(list, $"Row{i}", new Vector2(1000, 80));
            _graphics.Add(row.GameObject.AddComponent<Image>());
            var icon = Child(row, "Icon", new Vector2(60, 60));
            var img = icon.GameObject.AddComponent<Image>();
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0.4f;
            _graphics.Add(img);
            var label = Child(row, "Label", new Vector2(700, 60));
            var text = label.GameObject.AddComponent<TextLabel>();
            text.Text = $"<color=#FFC94A>Lv.{i}</color> Soldier 士兵 {i}";
            _graphics.Add(text);
        }
        // Does the first layout and mesh build outside the measurement, so the benchmark doesn't
        // pay for them.
        UiSystem.Prepare();
        foreach (var g in _graphics) g.Rebuild();
    }

    static RectTransform Child(Transform parent, string name, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        return rt;
    }

    [Benchmark]
    public int UnchangedFrame()
    {
        UiSystem.Prepare();
        foreach (var g in _graphics) g.Rebuild();
        // The point is the centre of the 720 by 1280 screen. Returning the count keeps the result
        // in use, so the work can't be optimised away.
        return UiSystem.RaycastAll(new Vector2(360, 640)).Count;
    }
}
