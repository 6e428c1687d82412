using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Three stars side by side, gold where earned and grey where not, each with a caption under it
/// when the row has room for one: the win menu's "what you earned" and a course card's record.
/// </summary>
internal sealed class StarRow : Component
{
    public static readonly Color4 Earned = new(1f, 0.80f, 0.18f);
    public static readonly Color4 Missing = new(0.36f, 0.39f, 0.45f);
    public static readonly Color4 Fresh = new(1f, 0.93f, 0.55f);

    public readonly List<Icon> stars = new();
    public readonly List<Label> captions = new();

    /// <summary>The three stars in a row <paramref name="starSize"/> tall; captions under them when given.</summary>
    public static StarRow Build(Node parent, string name, Vector2 size, float starSize, IReadOnlyList<string>? captionTexts = null, float captionSize = 17f)
    {
        var rect = UiFactory.Rect(parent, name, size);
        var row = rect.Owner.AddComponent(new StarRow());
        float step = size.X / 3f;
        for (int i = 0; i < 3; i++)
        {
            float x = -size.X * 0.5f + step * (i + 0.5f);
            var star = new SceneObject("star", rect.Node).AddComponent(new Icon { Kind = IconKind.Star, Color = Missing });
            star.At(ScreenKit.Top, new Vector2(x, 0), new Vector2(starSize, starSize));
            row.stars.Add(star);
            if (captionTexts == null) continue;
            var caption = ScreenKit.Text(rect.Node, "caption", captionTexts[i], new Vector2(step - 6, captionSize * 1.5f), captionSize, colour: UiTheme.TextDim)
                .At(ScreenKit.Top, new Vector2(x, -starSize - 2), new Vector2(step - 6, captionSize * 1.5f));
            row.captions.Add(caption);
        }
        return row;
    }

    /// <summary>What each star is for: the flag, the par time, and the parts budget or the collectables.</summary>
    public static string[] CaptionsFor(LevelPlan plan) =>
    [
        "Reach the flag",
        "Under " + LevelRecords.TimeText(plan.Stars!.Par),
        plan.Stars.PartBudget > 0 ? $"{plan.Stars.PartBudget} parts or fewer" : "Find every part",
    ];

    /// <summary>Gold for the stars in <paramref name="earned"/>, brighter still for those in <paramref name="fresh"/>.</summary>
    public void Show(CourseStars earned, CourseStars fresh = CourseStars.None)
    {
        var flags = new[] { CourseStars.Flag, CourseStars.Par, CourseStars.Third };
        for (int i = 0; i < stars.Count && i < flags.Length; i++)
        {
            bool has = (earned & flags[i]) != 0;
            stars[i].Color = (fresh & flags[i]) != 0 ? Fresh : has ? Earned : Missing;
            if (i < captions.Count && captions[i].Exists()) captions[i].Color = has ? UiTheme.Text : UiTheme.TextDim;
        }
    }
}
