using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace TileLegion.Engine.Graphics;

/// <summary>How a camera prepares the frame before drawing.</summary>
public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>A ray from a camera through a screen point.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the horizontal plane y = height, or null when parallel or behind.</summary>
    public float? IntersectHorizontalPlane(float height)
    {
        if (MathF.Abs(Direction.Y) < 1e-6f) return null;
        float t = (height - Origin.Y) / Direction.Y;
        return t >= 0 ? t : null;
    }

    /// <summary>Where the ray comes down onto the ground plane y = 0; null when it never does (level or rising).</summary>
    public Vector3? GroundPoint()
    {
        if (Direction.Y > -1e-6f) return null;
        float k = Origin.Y / -Direction.Y;
        return new Vector3(Origin.X + Direction.X * k, 0f, Origin.Z + Direction.Z * k);
    }

    /// <summary>
    /// The ray through a point in normalised device coordinates, from the near plane (at depth
    /// <paramref name="nearDepth"/>: -1 for OpenGL-style projections, 0 for [0, 1] ones) to the far plane (depth 1).
    /// </summary>
    public static Ray Unproject(Matrix4x4 inverseViewProjection, Vector2 ndc, float nearDepth)
    {
        var near = Vector4.Transform(new Vector4(ndc, nearDepth, 1f), inverseViewProjection);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverseViewProjection);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }
}

/// <summary>
/// A view into the scene: perspective or orthographic, looking along its transform's forward (+Z).
/// Screen coordinates are window pixels with y up.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> Active = new();

    public CameraClear Clear = CameraClear.SolidColor;
    public Core.Color BackgroundColor = new(0.09f, 0.1f, 0.14f);
    public bool Orthographic;
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth;
    public int CullingMask = -1;
    /// <summary>Size in pixels of the off-screen target this camera draws into; 0 draws to the screen.</summary>
    public int TargetWidth, TargetHeight;
    [NotSerialized] RenderTarget? _target;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Active)
            {
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Active;

    /// <summary>Whether this camera draws into an off-screen target instead of the screen.</summary>
    public bool HasTarget => TargetWidth > 0 && TargetHeight > 0;

    /// <summary>
    /// The off-screen target, made on first ask on the window's thread (null without a target size or a window).
    /// It outlives the camera's being switched off, so a screen can keep showing its last picture; a destroyed camera
    /// has none and never makes one again.
    /// </summary>
    public RenderTarget? TargetTexture =>
        IsDestroyed ? null : (_target ??= HasTarget ? RenderTarget.Create(TargetWidth, TargetHeight, GameObject.Name) : null);

    protected override void OnEnable()
    {
        Active.Add(this);
        Active.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        if (HasTarget) CameraTargetPass.EnsureRegistered();
    }

    // Every destroyed component hears this, also one whose object never woke (and so never gets OnDestroy) but whose
    // target was asked for already.
    protected internal override void OnRemoved()
    {
        _target?.Dispose();
        _target = null;
    }

    protected override void OnDisable() => Active.Remove(this);

    public float Aspect => HasTarget ? (float)TargetWidth / TargetHeight : Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Left-handed like the scene: +X right, +Y up, +Z forward.
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>World point to screen pixels (y up); Z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-9f) w = 1e-9f;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X * 0.5f + 0.5f) * Screen.Width, (ndc.Y * 0.5f + 0.5f) * Screen.Height, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Screen.Width * 2f - 1f, ny = screen.Y / Screen.Height * 2f - 1f;
        if (!Matrix4x4.Invert(ViewProjection, out var inv)) return new Ray(Transform.Position, Transform.Forward);
        return Ray.Unproject(inv, new Vector2(nx, ny), 0f);
    }

    internal static void ResetAll() => Active.Clear();
}
