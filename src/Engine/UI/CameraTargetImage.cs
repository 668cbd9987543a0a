using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;

namespace TileLegion.Engine.UI;

/// <summary>Shows on its object's <see cref="RawImage"/> the off-screen picture of the camera on the scene object named <see cref="CameraName"/>.</summary>
public sealed class CameraTargetImage : Behaviour
{
    public string CameraName = "";
    [NotSerialized] Camera? _camera;

    protected override void Update()
    {
        if (GetComponent<RawImage>() is not { } image) return;
        _camera ??= GameObject.Find(CameraName)?.GetComponent<Camera>();
        if (_camera?.TargetTexture is not { } target) return;
        image.Texture = target.Texture;
        // a GL target holds its bottom row first
        image.UvRect = new Rect(0, 1, 1, -1);
    }
}
