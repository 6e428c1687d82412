/*
 * Builds the basic pieces of a level as scene objects with box, cylinder or sphere renderers,
 * adding box colliders where a car must be stopped or carried. Slab is the shared base: Ground and
 * Building start from it, and Ground then passes its slab through Surface to set the pattern and
 * turn shadow casting off. Road, Ramp and Tree assemble their own objects. Details such as dashes,
 * crowns, roofs and windows are child objects placed in their parent's local space, so they follow
 * its position and turn.
 */
namespace Boltwork.Game.Content;

/// <summary>The pieces levels are made of: ground, roads, ramps, buildings, trees. Solid pieces are static colliders.</summary>
internal static partial class Scenery
{
    public static readonly Color4 Grass = new(0.47f, 0.68f, 0.36f);
    public static readonly Color4 Asphalt = new(0.30f, 0.31f, 0.34f);
    public static readonly Color4 Line = new(0.95f, 0.95f, 0.90f);
    public static readonly Color4 Concrete = new(0.78f, 0.76f, 0.72f);
    public static readonly Color4 RampColour = new(0.92f, 0.60f, 0.22f);

    /// <summary>A flat solid box: its top at <paramref name="topY"/>.</summary>
    public static SceneObject Slab(string name, Vector3 centre, Vector3 size, Color4 colour, bool solid = true, SceneObject? parent = null)
    {
        // The box is centred on the given point, so its top lies at centre.Y + size.Y / 2.
        var obj = new SceneObject(name, parent?.Node);
        obj.Node.Position = centre;
        obj.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = size, Color = colour });
        // The collider takes the renderer's size, so what is seen is what is hit; without solid
        // the box is only drawn.
        if (solid) obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>The ground: wide enough that its edge lies beyond the fog, so the horizon stays level.</summary>
    public static SceneObject Ground(float size, Color4 colour)
    {
        // One unit thick and centred at -0.5, the slab has its top at exactly y = 0, the height
        // roads are laid over.
        var ground = Slab("ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1f, size), colour);
        Surface(ground, SurfacePattern.Grass);
        return ground;
    }

    /// <summary>
    /// Gives a flat piece of ground its pattern; flat ground only receives shadows (it casts none
    /// worth the fill).
    /// </summary>
    public static SceneObject Surface(SceneObject piece, SurfacePattern pattern)
    {
        foreach (var r in piece.GetComponents<Renderer>())
        {
            r.Surface = pattern;
            r.CastsShadows = false;
        }
        return piece;
    }

    /// <summary>A road along a straight line, drawn just above the ground, with a dashed centre line.</summary>
    public static void Road(Vector3 from, Vector3 to, float width)
    {
        var along = to - from;
        var length = along.Length();
        // Turns the local z axis to point from start to end: a road towards +X gets a yaw of 90
        // degrees. Only the heading is taken, so the box stays level whatever the heights of its
        // ends.
        var yaw = PortableMath.Atan2(along.X, along.Z);
        var rotation = PortableMath.AxisAngle(Axis.Up, yaw);
        var road = new SceneObject("road");
        road.Node.SetPositionAndRotation((from + to) * 0.5f + new Vector3(0, 0.01f, 0), rotation);
        // Drawn only, with no collider: wheels rest on whatever solid lies beneath.
        road.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(width, 0.02f, length), Color = Asphalt, Surface = SurfacePattern.Asphalt, CastsShadows = false });
        // Dashes are 2 long, centred every 5. A road of length 20 gets them at 2, 7, 12 and 17;
        // one of length 4 or less gets none.
        for (float d = 2f; d < length - 2f; d += 5f)
        {
            var dash = new SceneObject("line", road.Node);
            // Subtracting half the length turns a distance from the start into an offset from the
            // road's middle. The dash's top stands 0.007 above the asphalt, so the two faces don't
            // coincide.
            dash.Node.LocalPosition = new Vector3(0, 0.012f, d - length * 0.5f);
            dash.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(0.2f, 0.01f, 2f), Color = Line, CastsShadows = false });
        }
    }

    /// <summary>A ramp rising along its facing direction from the ground to <paramref name="height"/>.</summary>
    public static SceneObject Ramp(Vector3 foot, float yawDegrees, float width, float length, float height)
    {
        var slope = PortableMath.Atan2(height, length);
        // The box must be as long as the slope, not its plan: length 4 and height 3 give 5.
        var slopeLength = MathF.Sqrt(length * length + height * height);
        var thickness = 0.4f;
        var yaw = PortableMath.AxisAngle(Axis.Up, yawDegrees * Euler.Deg2Rad);
        var pitch = PortableMath.AxisAngle(Axis.Right, -slope);
        // Pitch applies first, then yaw, so the ramp tilts about its own right axis whatever its
        // heading.
        var rotation = yaw * pitch;
        var forward = Vector3.Transform(Axis.Forward, rotation);
        var down = Vector3.Transform(-Axis.Up, rotation);
        // Moves from foot to the box's centre, half a slope up and half a thickness down, so that
        // the top face begins exactly at foot.
        var centre = foot + forward * (slopeLength * 0.5f) + down * (thickness * 0.5f);
        var ramp = new SceneObject("ramp");
        ramp.Node.SetPositionAndRotation(centre, rotation);
        var size = new Vector3(width, thickness, slopeLength);
        ramp.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = size, Color = RampColour });
        ramp.AddComponent(new BoxCollider { Size = size });
        return ramp;
    }

    public static void Tree(Vector3 at, float scale = 1f)
    {
        var tree = new SceneObject("tree");
        tree.Node.Position = at;
        tree.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(0.35f, 2f, 0.35f) * scale, MeshOffset = new Vector3(0, 1f, 0) * scale, Color = new Color4(0.45f, 0.30f, 0.18f) });
        // Only the trunk is solid; the crown has no collider.
        tree.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2f, 0.4f) * scale, Center = new Vector3(0, 1f, 0) * scale });
        var crown = new SceneObject("crown", tree.Node);
        crown.Node.LocalPosition = new Vector3(0, 2.6f, 0) * scale;
        crown.AddComponent(new Renderer { Shape = MeshShape.Sphere, MeshSize = new Vector3(2.2f, 2.4f, 2.2f) * scale, Color = new Color4(0.25f, 0.55f, 0.28f) });
    }

    public static void Building(Vector3 footCentre, Vector3 size, Color4 colour)
    {
        // Lifted by half its height, so footCentre is the middle of the base.
        var b = Slab("building", footCentre + new Vector3(0, size.Y * 0.5f, 0), size, colour);
        var roof = new SceneObject("roof", b.Node);
        roof.Node.LocalPosition = new Vector3(0, size.Y * 0.5f + 0.1f, 0);
        roof.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(size.X + 0.3f, 0.2f, size.Z + 0.3f), Color = new Color4(colour.R * 0.6f, colour.G * 0.6f, colour.B * 0.6f) });
        // Rows of windows on the two long sides make the blocks read as houses.
        for (float y = 1.2f; y < size.Y - 0.6f; y += 1.6f)
            foreach (var side in new[] { 1f, -1f })
            {
                var w = new SceneObject("windows", b.Node);
                // The loop's y is measured from the foot, but the node sits at mid-height, hence
                // the subtraction. A building 6 high gets rows at 1.2, 2.8 and 4.4.
                w.Node.LocalPosition = new Vector3(0, y - size.Y * 0.5f, side * (size.Z * 0.5f + 0.02f));
                w.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(size.X * 0.8f, 0.7f, 0.04f), Color = new Color4(0.55f, 0.72f, 0.85f) });
            }
    }
}
