using System.Numerics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The view and projection of a camera. The engine's world is left-handed (x right, y up, z forward);
/// the projection is the usual right-handed one that looks down −z, so the view flips z: +z goes into
/// the screen and +x stays on the right.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector3 position, Quaternion rotation, float verticalFovDegrees, float near, float far, float aspect)
    {
        Near = Math.Max(1e-3f, near);
        Far = Math.Max(Near * 2f, far);
        VerticalFov = Math.Clamp(verticalFovDegrees, 1f, 179f) * MathF.PI / 180f;
        Aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 16f / 9f;
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        View = worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
        Projection = Matrix4x4.CreatePerspectiveFieldOfView(VerticalFov, Aspect, Near, Far);
        ViewProjection = View * Projection;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Forward { get; }
    public float Near { get; }
    public float Far { get; }

    /// <summary>Radians.</summary>
    public float VerticalFov { get; }

    public float HorizontalFov => 2f * MathF.Atan(MathF.Tan(VerticalFov / 2f) * Aspect);

    public float Aspect { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }

    /// <summary>The same view with another far plane (the ground plane reaches far past the scenery).</summary>
    public Matrix4x4 ViewProjectionWithFar(float far) =>
        View * Matrix4x4.CreatePerspectiveFieldOfView(VerticalFov, Aspect, Near, Math.Max(far, Near * 2f));

    /// <summary>Distance in front of the camera along its view direction.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>A world point in window pixels (y down), or null when it lies behind the camera.</summary>
    public Vector2? ToScreen(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-6f) return null;
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
    }

    /// <summary>Where the horizon (level directions at infinity) crosses the middle of the view, in pixels from the top; null looking straight up or down.</summary>
    public float? HorizonY(float height)
    {
        var flat = new Vector3(Forward.X, 0, Forward.Z);
        if (flat.LengthSquared() < 1e-8f) return null;
        var clip = Vector4.Transform(new Vector4(Vector3.Normalize(flat), 0f), ViewProjection);
        if (clip.W <= 1e-6f) return null;
        return (0.5f - clip.Y / clip.W * 0.5f) * height;
    }

    /// <summary>The heading in degrees: 0 along +z, 90 along +x.</summary>
    public float YawDegrees => MathF.Atan2(Forward.X, Forward.Z) * 180f / MathF.PI;
}
