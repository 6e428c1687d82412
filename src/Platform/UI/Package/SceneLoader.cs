using System.Collections;
using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// Loads scenes by name behind a full-screen loading screen with a progress bar. The loader must
/// outlive the scene it replaces: keep its object (with the loading screen below it) across loads.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>The loading screen; shown at once when a load starts, hidden (animated) when it ends.</summary>
    public View? LoadingView;
    /// <summary>Follows the load's progress from 0 to 1.</summary>
    public Progress? ProgressBar;

    public event Action<string>? LoadStarted;
    public event Action<string>? LoadFinished;

    private SceneLoad? load;

    /// <summary>The first enabled loader on an active object (running scene first, then kept objects).</summary>
    public static SceneLoader? Active
    {
        get
        {
            foreach (var l in SceneQuery.All<SceneLoader>())
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    public bool IsLoading => load != null;
    public string? LoadingScene => load?.SceneName;
    public float LoadProgress => load?.Progress ?? 1f;

    /// <summary>Starts loading a scene; a second call while one load runs is ignored with a warning.</summary>
    public void Load(string sceneName)
    {
        if (load != null)
        {
            DevLog.Warning($"Scene '{sceneName}' was asked for while '{load.SceneName}' is still loading.");
            return;
        }
        if (!Engine.Scenes.Contains(sceneName))
        {
            DevLog.Error($"No scene is named '{sceneName}'.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            // Without a live loader there is no screen to show: load plainly.
            Engine.LoadSceneAsync(sceneName);
            return;
        }
        load = Engine.LoadSceneAsync(sceneName);
        LoadingView?.Show(animated: false);
        ProgressBar?.SetValueInstant(0);
        try { LoadStarted?.Invoke(sceneName); }
        catch (Exception e) { DevLog.Exception(e, "scene loader"); }
        StartRoutine(Follow(load));
    }

    private IEnumerator Follow(SceneLoad current)
    {
        while (!current.IsDone)
        {
            ProgressBar?.SetValue(current.Progress);
            yield return null;
        }
        ProgressBar?.SetValueInstant(1);
        // One frame of the new scene under the cover, so its first frame's work is not seen.
        yield return null;
        load = null;
        LoadingView?.Hide();
        try { LoadFinished?.Invoke(current.SceneName); }
        catch (Exception e) { DevLog.Exception(e, "scene loader"); }
    }

    protected internal override void OnDisable() => load = null;

    /// <summary>
    /// A loader with a plain loading screen (a dark cover, a title and a bar) on its own canvas above
    /// everything, under <paramref name="parent"/>. Keep the returned loader's root across loads.
    /// </summary>
    public static SceneLoader CreateDefault(string title = "Loading", Node? parent = null)
    {
        var root = new SceneObject("scene loader", parent);
        var loader = root.AddComponent<SceneLoader>();
        var canvas = UiFactory.Canvas("loading screen", sortOrder: 2000, parent: root.Node);
        var cover = UiFactory.Fill(canvas.Node, "cover");
        cover.Owner.AddComponent(new Image { Color = new Color4(0.07f, 0.08f, 0.1f), RaycastTarget = true });
        var view = cover.Owner.AddComponent(new View { Fade = true, Duration = 0.3f, StartHidden = true });
        UiFactory.Label(cover.Node, "title", title, new Vector2(600, 60), 40, color: UiTheme.Text, position: new Vector2(0, 60)).Bold = true;
        var track = UiFactory.Panel(cover.Node, "bar", new Vector2(560, 22), UiTheme.PanelLight, 11, new Vector2(0, -20));
        var fill = UiFactory.Fill(track.Node, "fill");
        var fillImage = fill.Owner.AddComponent(new Image { Color = UiTheme.Accent, CornerRadius = 11, FillAmount = 0 });
        var progress = track.Owner.AddComponent(new Progress());
        var target = track.Owner.AddComponent(new ImageProgressTarget { Image = fillImage });
        progress.Targets.Add(target);
        loader.LoadingView = view;
        loader.ProgressBar = progress;
        return loader;
    }
}
