using Boltwork.Game.Building;

namespace Boltwork.Game.Content;

/// <summary>The structural parts: a cube, a long block, a flat plate, a wedge and a cabin.</summary>
internal static class BlockParts
{
    public static ItemData Cube()
    {
        var data = new ItemData { ItemId = "block", DisplayName = "Block" };
        var part = new PartBuilder(data, mass: 15f);
        var size = Vector3.One;
        part.Look(MeshShape.Box, size, PartColours.Block);
        part.Solid(size);
        part.BoxFacePoints(size);
        return data;
    }

    public static ItemData LongBlock()
    {
        var data = new ItemData { ItemId = "long_block", DisplayName = "Long block", UiModelScale = 0.9f };
        var part = new PartBuilder(data, mass: 25f);
        var size = new Vector3(1f, 1f, 2f);
        part.Look(MeshShape.Box, size, PartColours.LongBlock);
        part.Solid(size);
        part.BoxFacePoints(size);
        return data;
    }

    /// <summary>A flat plate: faces on top and below, edge points on its thin sides (wheels do not mount on edges).</summary>
    public static ItemData Plate()
    {
        var data = new ItemData { ItemId = "plate", DisplayName = "Plate", UiModelScale = 0.9f, UiModelRotation = Euler.FromEuler(-32f, -40f, 0f) };
        var part = new PartBuilder(data, mass: 10f);
        var size = new Vector3(2f, 0.2f, 2f);
        part.Look(MeshShape.Box, size, PartColours.Plate);
        part.Solid(size);
        foreach (var cell in PartBuilder.CellCentres(size, Axis.Up))
        {
            part.FacePoint(cell + new Vector3(0, 0.1f, 0), Axis.Up);
            part.FacePoint(cell - new Vector3(0, 0.1f, 0), -Axis.Up);
        }
        foreach (var side in new[] { Axis.Right, -Axis.Right, Axis.Forward, -Axis.Forward })
        {
            var along = MathF.Abs(side.X) > 0 ? Axis.Forward : Axis.Right;
            foreach (var t in new[] { -0.5f, 0.5f }) part.EdgePoint(side + along * t, side);
        }
        return data;
    }

    /// <summary>A ramp-shaped block rising towards +z, its tall face there. No point on its slope.</summary>
    public static ItemData Wedge()
    {
        var data = new ItemData { ItemId = "wedge", DisplayName = "Wedge" };
        var part = new PartBuilder(data, mass: 10f);
        var size = Vector3.One;
        part.Look(MeshShape.Wedge, size, PartColours.Wedge);
        part.Solid(new Vector3(1f, 0.5f, 1f), new Vector3(0, -0.25f, 0));
        part.FacePoint(new Vector3(0, -0.5f, 0), -Axis.Up);
        part.FacePoint(new Vector3(0, 0, 0.5f), Axis.Forward);
        part.FacePoint(new Vector3(0.5f, -0.2f, 0), Axis.Right);
        part.FacePoint(new Vector3(-0.5f, -0.2f, 0), -Axis.Right);
        return data;
    }

    /// <summary>A driver's cabin with a windscreen; it takes no part on its roof.</summary>
    public static ItemData Cabin()
    {
        var data = new ItemData { ItemId = "cabin", DisplayName = "Cabin" };
        var part = new PartBuilder(data, mass: 20f);
        var size = Vector3.One;
        part.Look(MeshShape.Box, new Vector3(1f, 0.55f, 1f), PartColours.Cabin, new Vector3(0, -0.225f, 0));
        part.Look(MeshShape.Box, new Vector3(0.9f, 0.4f, 0.8f), PartColours.Glass, new Vector3(0, 0.25f, -0.05f));
        part.Look(MeshShape.Box, new Vector3(1f, 0.06f, 1f), PartColours.Cabin, new Vector3(0, 0.47f, 0));
        part.Solid(size);
        part.BoxFacePoints(size, top: false);
        return data;
    }
}
