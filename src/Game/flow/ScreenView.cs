using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>Shows and hides a screen through its view's animation; a screen authored without a view just switches.</summary>
internal static class ScreenView
{
    public static void Show(SceneObject screen)
    {
        var view = screen.GetComponent<View>();
        if (view != null) view.Show();
        else screen.SetActive(true);
    }

    public static void Hide(SceneObject screen)
    {
        var view = screen.GetComponent<View>();
        if (view != null) view.Hide();
        else screen.SetActive(false);
    }
}
