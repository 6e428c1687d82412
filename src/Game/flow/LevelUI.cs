using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>Switches the level's controls between the build view (parts drawer open) and the drive view (drawer closed).</summary>
public sealed class LevelUI : Component
{
    public SceneObject buildView = null!;
    public SceneObject driveView = null!;
    public Drawer inventoryDrawer = null!;

    public void ShowBuildView()
    {
        buildView.SetActive(true);
        driveView.SetActive(false);
        inventoryDrawer.Open();
    }

    public void ShowDriveView()
    {
        buildView.SetActive(false);
        driveView.SetActive(true);
        inventoryDrawer.Close();
    }

    public void HideAll()
    {
        buildView.SetActive(false);
        driveView.SetActive(false);
        inventoryDrawer.Close();
    }
}
