namespace Boltwork.Game.Flow;

/// <summary>The camera flight that opens a level; its animation calls the two methods below.</summary>
public sealed class IntroCamera : Component
{
    public GameManager gameManager = null!;

    public void OnStartAnimation() { }

    /// <summary>Hands the view to the level camera and lets the player build.</summary>
    public void OnFinishAnimation()
    {
        var camera = GetComponent<Camera>();
        if (camera.Exists()) camera!.Enabled = false;
        gameManager.StartBuildMode();
    }
}
