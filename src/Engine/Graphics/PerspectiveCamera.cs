using System.Numerics;
using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// Perspective camera with a vertical lens shift, so that what it looks at can sit anywhere up or down the screen while
/// the camera still looks straight at it. Screen points are raylib pixels (origin top-left).
/// Matrices follow System.Numerics (row vectors: clip = v · View · Projection), with OpenGL's [-1, 1] depth.
/// </summary>
public sealed class PerspectiveCamera
{
    public Vector3 Position { get; set; }
    public Vector3 Target { get; set; }
    public Vector3 Up { get; set; } = Vector3.UnitY;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FovY { get; set; } = 40f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 200f;
    /// <summary>Where on the screen the target appears: 0 top edge, 0.5 centre, 1 bottom edge.</summary>
    public float TargetScreenY { get; set; } = 0.5f;
    public int ScreenWidth { get; set; } = 720;
    public int ScreenHeight { get; set; } = 1280;

    public float Aspect => ScreenHeight == 0 ? 1f : ScreenWidth / (float)ScreenHeight;

    public Matrix4x4 View => Matrix4x4.CreateLookAt(Position, Target, Up);

    public Matrix4x4 Projection
    {
        get
        {
            float f = 1f / MathF.Tan(FovY * MathF.PI / 360f);
            float shift = 2f * TargetScreenY - 1f;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, shift, (Far + Near) / (Near - Far), -1f,
                0f, 0f, 2f * Far * Near / (Near - Far), 0f);
        }
    }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The world ray through a screen pixel: origin on the near plane, unit direction.</summary>
    public Ray ScreenRay(Vector2 screen) => ScreenRay(screen, InverseViewProjection);

    Matrix4x4 InverseViewProjection
    {
        get
        {
            Matrix4x4.Invert(ViewProjection, out var inverse);
            return inverse;
        }
    }

    Ray ScreenRay(Vector2 screen, Matrix4x4 inverse)
    {
        float nx = 2f * screen.X / ScreenWidth - 1f;
        float ny = 1f - 2f * screen.Y / ScreenHeight;
        return Ray.Unproject(inverse, new Vector2(nx, ny), -1f);
    }

    /// <summary>Where the ray through a screen pixel meets the ground plane y = 0; null when it never does.</summary>
    public Vector3? GroundPoint(Vector2 screen) => GroundPoint(screen, InverseViewProjection);

    Vector3? GroundPoint(Vector2 screen, Matrix4x4 inverse) => ScreenRay(screen, inverse).GroundPoint();

    /// <summary>The screen pixel of a world point, and whether the point is in front of the camera.</summary>
    public (Vector2 Screen, bool InFront) WorldToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-6f) return (new Vector2(float.NaN), false);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return (new Vector2((nx + 1f) * 0.5f * ScreenWidth, (1f - ny) * 0.5f * ScreenHeight), true);
    }

    /// <summary>The ground points under the screen's lower-left and upper-right corners (the cull bounds).</summary>
    public ViewBounds Bounds()
    {
        // both corners unproject through one inverse instead of inverting twice a frame
        var inverse = InverseViewProjection;
        var ld = GroundPoint(new Vector2(0, ScreenHeight), inverse) ?? Target;
        var rt = GroundPoint(new Vector2(ScreenWidth, 0), inverse) ?? Target;
        return new ViewBounds(new Vector2(ld.X, ld.Z), new Vector2(rt.X, rt.Z));
    }

    /// <summary>Starts 3-D drawing through this camera for raylib's own draw calls too (pair with <see cref="End"/>).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // rlgl keeps column-vector matrices: the transpose of the row-vector ones used here.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        Rlgl.EnableDepthTest();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
