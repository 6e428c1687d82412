/*
 * Holds references to the pieces of one level's interface and has no behaviour of its own: whoever
 * builds the screens fills the fields, and other code reads them to show, update or bind those
 * pieces. Nearly all start as null!, which only silences the compiler, so a field read before it
 * is assigned still yields null.
 */
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>The pieces of a level's UI that the rig wires to the controllers.</summary>
internal sealed class LevelScreens
{
    public Canvas Canvas = null!;
    public SceneObject BuildView = null!;
    public SceneObject DriveView = null!;
    public Drawer InventoryDrawer = null!;
    public Node PartsContent = null!;
    public ScrollView PartsScroll = null!;
    public Label Hint = null!;
    public SceneObject BuildMenuPanel = null!;
    /// <summary>
    /// These are scene objects, which can be switched on or off whole with SetActive; clicks are
    /// bound through the Button fields with matching names ending in Control.
    /// </summary>
    public SceneObject PlaceButton = null!, ConnectButton = null!, RotateXButton = null!, RotateYButton = null!, RotateZButton = null!, RemoveButton = null!, MoveButton = null!;
    public Label CountdownLabel = null!;
    public TouchStick Stick = null!;
    public Label SpeedLabel = null!;
    public Label QuestClock = null!;
    public SceneObject WinMenu = null!;
    public SceneObject QuestDialog = null!;
    public Label QuestTime = null!, QuestScore = null!;
    public Label WinRecord = null!, QuestRecord = null!;
    /// <summary>The win menu's line under its title; a campaign course's row of stars (none elsewhere).</summary>
    public Label WinText = null!;
    /// <summary>
    /// Null is an ordinary value here, unlike in the null! fields, so check it before use.
    /// </summary>
    public StarRow? WinStars;
    public Button WinNextButton = null!, QuestNextButton = null!;
    public SceneObject QuestBoard = null!;
    public Label QuestBoardText = null!;
    public SceneObject Overlay = null!;
    /// <summary>
    /// Starts empty rather than null: before a hint is added, TryGetValue returns false and the
    /// indexer throws. Keys are case-sensitive.
    /// </summary>
    public Dictionary<string, View> Hints = new();
    public HintQueue HintQueue = null!;

    /// <summary>Buttons whose actions the rig binds once the controllers exist.</summary>
    public Button DriveButton = null!, BuildButton = null!, RecoverButton = null!, BackButton = null!, ModelsButton = null!, GalleryButton = null!;
    public Button WinRetryButton = null!, WinLevelsButton = null!, QuestRetryButton = null!, QuestLevelsButton = null!;
    public Button UndoButton = null!, RedoButton = null!, MirrorButton = null!;
    public Button PauseButton = null!, ResumeButton = null!, RestartButton = null!, PauseBuildButton = null!, PauseSettingsButton = null!, PauseLevelsButton = null!;
    public SceneObject PauseMenu = null!;
    public View PauseSettings = null!;
    public View Controls = null!;
    public Button PauseControlsButton = null!;
    public Button PlaceButtonControl = null!, ConnectButtonControl = null!, RotateXControl = null!, RotateYControl = null!, RotateZControl = null!, RemoveControl = null!, MoveControl = null!;
}
