/*
 * Exports the part catalogue as a single self-contained glTF text with its vertex data embedded as
 * base64. Export starts an engine for the templates and passes the catalogue to Write, which works
 * in two passes. The first walks the parts and gathers distinct shapes, colours and shape-colour
 * pairs, plus a placement for each visible renderer; the second writes vertex data and then JSON
 * that refers to those lists by index. List order is therefore the file's numbering, and must not
 * change between the passes.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Boltwork.Game;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.PartExport;

/// <summary>
/// Turns the game's part catalogue into one glTF 2.0 file: a node per part (named by its item id),
/// under it a node per visible mesh, placed as the part's template places it, with the part's
/// colours and the renderer's own unit meshes. The game's world is left-handed and glTF's is
/// right-handed, so every point and placement is mirrored in z, exactly as the game's own view does;
/// the mirror turns the game's clockwise front faces into glTF's counter-clockwise ones.
/// </summary>
public static class PartExporter
{
    /// <summary>Where the gallery's web pages read it, relative to the repository's root.</summary>
    public const string DefaultOutput = "src/Gallery/Web/assets/parts.gltf";

    /// <summary>
    /// Its own inverse, so the same matrix converts from game space to glTF space and back.
    /// </summary>
    static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The glTF text. The same catalogue always gives the same text, byte for byte.</summary>
    public static string Export()
    {
        // The catalogue builds its templates into its run's engine; a windowless one does.
        using var engine = new Engine(services: GameRun.Services());
        // The text is finished before the engine is disposed, which matters because the templates
        // live in it.
        return Write(PartCatalogue.All);
    }

    static string Write(IReadOnlyList<Boltwork.Game.Building.ItemData> parts)
    {
        // A value's place in these lists is its index in the file. Two red boxes and a blue one
        // give one shape, two colours and two meshes, with the first mesh used twice.
        var shapes = new List<MeshShape>();
        var colours = new List<Color4>();
        var meshes = new List<(int Shape, int Colour)>();
        var looks = new List<(string Part, List<(int Mesh, Matrix4x4 Placement)> Meshes, string Name)>();

        foreach (var part in parts)
        {
            var root = part.ItemPrefab ?? throw new InvalidOperationException($"The part '{part.ItemId}' has no template.");
            // Takes out wherever the template's root stands in the world, so each part is exported
            // around its own origin.
            var toPart = root.Node.WorldToLocal;
            var placed = new List<(int, Matrix4x4)>();
            // Templates never run, so they count as inactive; what the part hides itself (a booster's
            // flame until it fires) is left out by its own switch.
            foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                if (!ShownInPart(renderer.Owner, root))
                    continue;
                var shape = IndexOf(shapes, renderer.Shape);
                var colour = IndexOf(colours, renderer.Color);
                var mesh = IndexOf(meshes, (shape, colour));
                // Row vectors apply this from left to right. Stored vertices are already mirrored,
                // so the first mirror takes them back to game space, then they go to the world,
                // into the part's space, and are mirrored again for glTF.
                placed.Add((mesh, mirrorZ * renderer.WorldMatrix * toPart * mirrorZ));
            }
            looks.Add((part.ItemId, placed, part.DisplayName));
        }

        var buffer = new MemoryStream();
        var accessors = new List<(int View, int Count, string Type, Vector3 Min, Vector3 Max)>();
        var views = new List<(int Offset, int Length)>();
        var shapeAccessors = new List<(int Position, int Normal)>();
        // Vertices are stored once per shape, however many colours and parts use it. This loop
        // follows the order of the shapes list, so shapeAccessors can be looked up by the same
        // index.
        foreach (var shape in shapes)
        {
            var geometry = MeshGeometry.For(shape);
            var position = AddVectors(buffer, views, accessors, geometry.Positions, withBounds: true);
            var normal = AddVectors(buffer, views, accessors, geometry.Normals, withBounds: false);
            shapeAccessors.Add((position, normal));
        }

        var text = new MemoryStream();
        // The writer's block has to end before the text is read: disposing it flushes what it
        // still holds into the stream.
        using (var json = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("asset");
            json.WriteString("version", "2.0");
            json.WriteString("generator", "Boltwork tools/PartExport from the game's part catalogue");
            json.WriteEndObject();

            json.WriteNumber("scene", 0);
            json.WriteStartArray("scenes");
            json.WriteStartObject();
            json.WriteString("name", "parts");
            WriteLight(json, new SceneLighting());
            json.WriteStartArray("nodes");
            // Part nodes come first in the nodes array, so the scene's roots are simply 0 up to
            // the number of parts less one.
            for (var i = 0; i < looks.Count; i++)
                json.WriteNumberValue(i);
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();

            json.WriteStartArray("nodes");
            // Mesh nodes are numbered after the part nodes. With three parts of 2, 1 and 4 meshes,
            // the children are 3 and 4, then 5, then 6 to 9.
            var next = looks.Count;
            foreach (var look in looks)
            {
                json.WriteStartObject();
                json.WriteString("name", look.Part);
                json.WriteStartObject("extras");
                json.WriteString("displayName", look.Name);
                json.WriteEndObject();
                json.WriteStartArray("children");
                foreach (var _ in look.Meshes)
                    json.WriteNumberValue(next++);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            // Must visit parts and meshes in the same order as the loop above, which has already
            // handed out these nodes' numbers.
            foreach (var look in looks)
                foreach (var (mesh, placement) in look.Meshes)
                {
                    json.WriteStartObject();
                    json.WriteNumber("mesh", mesh);
                    // A glTF node without a matrix stands at identity, so writing one would add
                    // nothing.
                    if (placement.IsIdentity)
                    {
                        json.WriteEndObject();
                        continue;
                    }
                    json.WriteStartArray("matrix");
                    // System.Numerics keeps row-vector matrices; laid out row by row they are the
                    // column-major column-vector matrix glTF asks for.
                    foreach (var value in new[]
                    {
                        placement.M11, placement.M12, placement.M13, placement.M14,
                        placement.M21, placement.M22, placement.M23, placement.M24,
                        placement.M31, placement.M32, placement.M33, placement.M34,
                        placement.M41, placement.M42, placement.M43, placement.M44,
                    })
                        WriteFloat(json, value);
                    json.WriteEndArray();
                    json.WriteEndObject();
                }
            json.WriteEndArray();

            json.WriteStartArray("meshes");
            foreach (var (shape, colour) in meshes)
            {
                json.WriteStartObject();
                json.WriteString("name", shapes[shape].ToString().ToLowerInvariant());
                json.WriteStartArray("primitives");
                json.WriteStartObject();
                json.WriteStartObject("attributes");
                // The primitive names no indices, so glTF reads the vertices in order, three to a
                // triangle, as the geometry lists them.
                json.WriteNumber("POSITION", shapeAccessors[shape].Position);
                json.WriteNumber("NORMAL", shapeAccessors[shape].Normal);
                json.WriteEndObject();
                // Materials are written straight from the colours list, so the colour's index
                // serves as the material's.
                json.WriteNumber("material", colour);
                json.WriteEndObject();
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("materials");
            foreach (var colour in colours)
            {
                json.WriteStartObject();
                json.WriteString("name", Hex(colour));
                json.WriteStartObject("pbrMetallicRoughness");
                json.WriteStartArray("baseColorFactor");
                WriteFloat(json, colour.R);
                WriteFloat(json, colour.G);
                WriteFloat(json, colour.B);
                WriteFloat(json, colour.A);
                json.WriteEndArray();
                json.WriteNumber("metallicFactor", 0);
                json.WriteNumber("roughnessFactor", 1);
                json.WriteEndObject();
                // glTF treats a material as opaque by default and ignores its alpha, so a
                // see-through colour has to ask for blending.
                if (colour.A < 1)
                    json.WriteString("alphaMode", "BLEND");
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("accessors");
            foreach (var accessor in accessors)
            {
                json.WriteStartObject();
                json.WriteNumber("bufferView", accessor.View);
                // glTF's code for 32-bit floats, the format AddVectors writes.
                json.WriteNumber("componentType", 5126);
                json.WriteNumber("count", accessor.Count);
                json.WriteString("type", accessor.Type);
                // Equal bounds are how AddVectors says it kept none, as for normals. glTF requires
                // min and max on positions.
                if (accessor.Min != accessor.Max)
                {
                    WriteVector(json, "min", accessor.Min);
                    WriteVector(json, "max", accessor.Max);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("bufferViews");
            foreach (var (offset, length) in views)
            {
                json.WriteStartObject();
                json.WriteNumber("buffer", 0);
                json.WriteNumber("byteOffset", offset);
                json.WriteNumber("byteLength", length);
                json.WriteNumber("target", 34962);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("buffers");
            json.WriteStartObject();
            json.WriteNumber("byteLength", buffer.Length);
            // GetBuffer returns the stream's whole inner array, which can be longer than what was
            // written, so the length is passed to leave out the spare bytes.
            json.WriteString("uri", "data:application/octet-stream;base64," + Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length));
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // Indented JSON may use the platform's line ending; making it a plain newline keeps the
        // text the same on each system.
        return Encoding.UTF8.GetString(text.ToArray()).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>
    /// The game's light, which glTF has no words for (an ambient light blending from the ground's
    /// colour to the sky's), as the scene's extras: the sun's direction (mirrored like the meshes),
    /// its colour, the two ambient colours and the sky at the horizon, behind the cars.
    /// </summary>
    static void WriteLight(Utf8JsonWriter json, SceneLighting light)
    {
        // Writes a property into whatever object is open, so the caller must be inside the scene
        // object and not yet in its nodes array.
        json.WriteStartObject("extras");
        json.WriteStartObject("light");
        var sun = light.SunDirection;
        WriteVector(json, "sunDirection", new Vector3(sun.X, sun.Y, -sun.Z));
        WriteColour(json, "sunColour", light.SunColor);
        WriteColour(json, "ambientSky", light.AmbientSky);
        WriteColour(json, "ambientGround", light.AmbientGround);
        WriteColour(json, "background", light.SkyHorizon);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    static void WriteColour(Utf8JsonWriter json, string name, Color4 c) => WriteVector(json, name, new Vector3(c.R, c.G, c.B));

    /// <summary>
    /// Climbs from the renderer's object to the part's root and stops at the first one switched
    /// off, the root included. Each object's own switch is read, so a flame under a switched-off
    /// holder is left out even if the flame itself is on.
    /// </summary>
    static bool ShownInPart(SceneObject owner, SceneObject root)
    {
        for (var node = owner.Node; node is not null; node = node.Parent)
        {
            if (!node.Owner.ActiveSelf)
                return false;
            if (node.Owner == root)
                return true;
        }
        return true;
    }

    /// <summary>
    /// Returns the place of an equal value, adding it at the end if there is none. Numbers thus
    /// follow first appearance, which keeps the output repeatable; colours share an entry only when
    /// they compare equal.
    /// </summary>
    static int IndexOf<T>(List<T> list, T value)
    {
        var i = list.IndexOf(value);
        if (i >= 0)
            return i;
        list.Add(value);
        return list.Count - 1;
    }

    /// <summary>
    /// Appends the vectors as one tightly packed block with a view and an accessor of its own, and
    /// returns the accessor's index. At 12 bytes a vector, 36 vectors fill 432 bytes, so if they
    /// start at 0 the next block starts at 432.
    /// </summary>
    static int AddVectors(MemoryStream buffer, List<(int, int)> views, List<(int, int, string, Vector3, Vector3)> accessors,
        IReadOnlyList<Vector3> vectors, bool withBounds)
    {
        var offset = (int)buffer.Length;
        // Starting from the opposite extremes lets the first vector set both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Span<byte> bytes = stackalloc byte[12];
        foreach (var v in vectors)
        {
            // Serves positions and normals alike: a mirror in z turns a direction's z around just
            // as it does a point's.
            var mirrored = new Vector3(v.X, v.Y, -v.Z);
            min = Vector3.Min(min, mirrored);
            max = Vector3.Max(max, mirrored);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes, mirrored.X);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes[4..], mirrored.Y);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes[8..], mirrored.Z);
            buffer.Write(bytes);
        }
        views.Add((offset, (int)buffer.Length - offset));
        if (!withBounds)
            min = max = default;
        accessors.Add((views.Count - 1, vectors.Count, "VEC3", min, max));
        return accessors.Count - 1;
    }

    static void WriteVector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        WriteFloat(json, v.X);
        WriteFloat(json, v.Y);
        WriteFloat(json, v.Z);
        json.WriteEndArray();
    }

    /// <summary>The shortest text that reads back as the same single, and never "-0".</summary>
    static void WriteFloat(Utf8JsonWriter json, float value) =>
        json.WriteRawValue(value == 0 ? "0" : value.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);

    /// <summary>
    /// Names a material by its colour without the alpha, so two colours that differ only in alpha
    /// get the same name. A channel of 0.5 becomes 127.5, rounds to 128 and is written as 80.
    /// </summary>
    static string Hex(Color4 c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}");
}
