using System.Numerics;

namespace Dashling.Engine;

/// <summary>Draws a mesh with a material at its object's placement. Switching the component off hides it.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Casts the blob-free ground shadow pass, where the backend draws one.</summary>
    public bool CastShadow;

    /// <summary>A material of this renderer's own, copied from the shared one on first use.</summary>
    public Material UniqueMaterial()
    {
        if (Material == null) Material = new Material("unique", Color4.White);
        else if (!ownsMaterial) Material = Material.Copy();
        ownsMaterial = true;
        return Material;
    }

    bool ownsMaterial;

    protected internal override void OnCloned(Component template) { ownsMaterial = false; }

    /// <summary>A reused clone draws its template's mesh and material again (a material of its own is dropped).</summary>
    protected internal override void OnReuse(Component? template)
    {
        if (template is not MeshRenderer t) return;
        Mesh = t.Mesh;
        Material = t.Material;
        CastShadow = t.CastShadow;
        ownsMaterial = false;
    }

    /// <summary>World-space bounds of the mesh (axis-aligned box of the transformed corners).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds()
    {
        if (Mesh == null) return (Object.Position, Object.Position);
        var m = Object.WorldMatrix;
        var a = Mesh.BoundsMin; var b = Mesh.BoundsMax;
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), m);
            mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
        }
        return (mn, mx);
    }
}

/// <summary>A view into the world. The backend draws through the enabled camera of highest depth.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 400f;
    public float Depth;
    public Color4 ClearColor = Color4.FromBytes(120, 180, 230);
    /// <summary>Draw the sky behind the world.</summary>
    public bool DrawSky = true;
    /// <summary>Draw the 3D world at all (false for pages that are overlay only).</summary>
    public bool DrawWorld = true;

    /// <summary>Moves the view by this much in the camera's own axes without moving its object (a shake).</summary>
    public Vector3 ShakeOffset;
    /// <summary>Turns the view about its looking axis by this many degrees, anticlockwise on screen.</summary>
    public float ShakeRoll;
    /// <summary>Degrees added to <see cref="FieldOfView"/> when drawing (a speed kick).</summary>
    public float FieldOfViewBoost;

    /// <summary>The field of view the view is drawn with.</summary>
    public float DrawnFieldOfView => FieldOfView + FieldOfViewBoost;

    /// <summary>The drawn placement: the object's, moved and turned by the shake.</summary>
    public Matrix4x4 DrawnPlacement
    {
        get
        {
            var o = Object;
            var world = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
            if (ShakeOffset == Vector3.Zero && ShakeRoll == 0f) return world;
            return Matrix4x4.CreateRotationZ(ShakeRoll * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(ShakeOffset) * world;
        }
    }

    /// <summary>
    /// World to view: the inverse of the camera's placement with z flipped, so that a camera looking along +z
    /// sees +x on its right (the world is left-handed) and the view looks down -z as the projection expects.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(DrawnPlacement, out var inv);
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>The camera the backend draws through: enabled, on an active object, highest depth, first in tree order.</summary>
    public static Camera? FindMain(World world)
    {
        Camera? best = null;
        for (int i = 0; i < world.Roots.Count; i++) Search(world.Roots[i], ref best);
        return best;
    }

    static void Search(SceneObject o, ref Camera? best)
    {
        if (!o.ActiveInHierarchy) return;
        var c = o.GetComponent<Camera>();
        if (c != null && c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth)) best = c;
        for (int i = 0; i < o.ChildCount; i++) Search(o.GetChild(i), ref best);
    }
}

/// <summary>
/// Bends the drawn world as it recedes: a sideways and a vertical offset and the distances over which each
/// grows. The backend applies the first enabled one on an active object; none means a flat world.
/// </summary>
public sealed class CurvedWorldController : Component
{
    public float HorizontalOffset;
    public float VerticalOffset;
    public float HorizontalSize = 60f;
    public float VerticalSize = 60f;

    protected internal override void OnEnable() => World.Render.Curved = this;
    protected internal override void OnDisable() { if (WorldOrNull?.Render.Curved == this) World.Render.Curved = null; }
}

/// <summary>Light, fog and sky of the world.</summary>
public sealed class RenderSettings
{
    public Color4 AmbientColor = Color4.FromBytes(120, 128, 150);
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Color4 SunColor = Color4.FromBytes(255, 244, 225);
    public bool FogEnabled = true;
    public Color4 FogColor = Color4.FromBytes(186, 214, 236);
    public float FogStart = 40f;
    public float FogEnd = 160f;
    public Color4 SkyTop = Color4.FromBytes(72, 140, 222);
    public Color4 SkyHorizon = Color4.FromBytes(196, 226, 246);
    /// <summary>The sky's material: its "_Rotation" float (degrees) turns the clouds.</summary>
    public Material SkyMaterial = new("sky", Color4.White) { Unlit = true, Fogged = false, Curved = false };
    /// <summary>The bend in force: the enabled curved-world controller on an active object, if any.</summary>
    public CurvedWorldController? Curved;
}
