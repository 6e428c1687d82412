using Boltwork.Game.Campaign;

namespace Boltwork.Game.Content;

/// <summary>The solid things a course file puts on its road: kickers, bumps, posts to pass between, blocks and cones.</summary>
internal static class CoursePieces
{
    public static void Build(CoursePiece piece, CoursePath path)
    {
        var s = path.At(piece.At);
        var right = CoursePath.RightOf(s.Forward);
        float yaw = PortableMath.Atan2(s.Forward.X, s.Forward.Z) * Euler.Rad2Deg;
        float width = piece.Width > 0f ? piece.Width : path.Width;
        switch (piece.Kind)
        {
            case "ramp":
                Scenery.Ramp(s.Position + right * piece.Across, yaw, width, piece.Length, piece.Height);
                break;
            case "bumps":
                Bumps(piece, path, width);
                break;
            case "posts":
                foreach (var side in new[] { -1f, 1f })
                    Scenery.Post(s.Position + right * (piece.Across + side * (width * 0.5f + 0.25f)), side < 0 ? Scenery.KerbRed : new Color4(0.2f, 0.45f, 0.9f));
                break;
            case "block":
                var size = piece.Size.Length == 3 ? new Vector3(piece.Size[0], piece.Size[1], piece.Size[2]) : new Vector3(2f);
                Scenery.Piece("block", s.Position + right * piece.Across + new Vector3(0f, piece.Height + size.Y * 0.5f, 0f), yaw * Euler.Deg2Rad, size, Scenery.Concrete, solid: true);
                break;
            case "cones":
                for (float d = piece.At; d <= MathF.Max(piece.To, piece.At); d += MathF.Max(piece.Spacing, 0.5f))
                {
                    var c = path.At(d);
                    Scenery.Cone(c.Position + CoursePath.RightOf(c.Forward) * piece.Across);
                }
                break;
        }
    }

    /// <summary>Logs across the road every few metres, of varied sizes up to the piece's height.</summary>
    private static void Bumps(CoursePiece piece, CoursePath path, float width)
    {
        var random = new Random(piece.Seed);
        for (float d = piece.At; d <= piece.To; d += MathF.Max(piece.Spacing, 1f))
        {
            var s = path.At(d);
            float radius = piece.Height * (0.6f + 0.4f * (float)random.NextDouble());
            // Sunk by a third, so its top stands about its radius and a third over the road.
            var centre = s.Position + new Vector3(0f, radius * 0.35f, 0f);
            Scenery.Log(centre, CoursePath.RightOf(s.Forward), width + 0.6f, radius);
        }
    }
}
