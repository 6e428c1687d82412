/*
 * Saves graphics settings to a preference store and loads them again, once with valid values and
 * once with stored values that are not on offer.
 */
namespace Boltwork.Platform.Tests.Hosting;

public class GraphicsSettingsTests
{
    [Fact]
    public void SettingsComeBackFromTheStoreAsTheyWereSaved()
    {
        var store = new PreferenceStore();
        var chosen = new GraphicsSettings { Fullscreen = true, ResolutionScale = 0.75f, Antialiasing = false, Shadows = ShadowQuality.Hard, FrameRateCap = 0, VSync = false };
        chosen.Save(store);
        // Load builds a new object, so this compares by value. An empty store must give the same
        // as a freshly made GraphicsSettings.
        Assert.Equal(chosen, GraphicsSettings.Load(store));
        Assert.Equal(new GraphicsSettings(), GraphicsSettings.Load(new PreferenceStore()));
    }

    /// <summary>A hand-edited or older store never hands the window a value it does not offer.</summary>
    [Theory]
    [InlineData("ResolutionScale", 0.3f, 0.5f)]
    [InlineData("ResolutionScale", 7f, 1f)]
    [InlineData("ResolutionScale", float.NaN, 1f)]
    [InlineData("FrameRateCap", 59, 60)]
    [InlineData("Shadows", 9, (int)ShadowQuality.Soft)]
    public void ValuesOutsideTheChoicesFallBackToAChoice(string key, float stored, float expected)
    {
        var store = new PreferenceStore();
        // The scale is stored as a float and the others as integers; stored is a float so that one
        // signature serves all the cases, and 59 and 9 survive the cast back exactly.
        if (key == "ResolutionScale") store.SetFloat(GraphicsSettings.Prefix + key, stored);
        else store.SetInt(GraphicsSettings.Prefix + key, (int)stored);
        var loaded = GraphicsSettings.Load(store);
        // Brings the three properties to float for one comparison: a stored cap of 59 must load as
        // 60, and a scale that is not a number as 1.
        float actual = key switch { "ResolutionScale" => loaded.ResolutionScale, "FrameRateCap" => loaded.FrameRateCap, _ => (int)loaded.Shadows };
        Assert.Equal(expected, actual);
    }
}
