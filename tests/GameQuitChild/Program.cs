using Boltwork.Game;
using Boltwork.Game.Accounts;
using Boltwork.Game.Content;
using Boltwork.Platform;

// The game headless on the level-select screen, for a quit test: once set up it turns the music
// down, signs in to the embedded gallery (which starts the service) and writes "ready" when the
// service has answered; then it runs, at about 100 frames a second, until it is told to quit.
DevLog.WriteToConsole = false;
return GameLauncher.Run(new GameOptions { DataDir = args[0], Headless = true, Frames = int.MaxValue }, engine =>
{
    var pacer = new SceneObject("pacer");
    engine.KeepAcrossLoads(pacer);
    pacer.AddComponent<Pacer>();
    GameAudio.Mixer.SetFloat(GameAudio.MusicVolume, 0.3f);
    AccountAuthentication.LoginWithDeviceId(true,
        _ => Console.WriteLine("ready"),
        e => Console.WriteLine("failed " + e.ErrorMessage));
});

internal sealed class Pacer : Component
{
    protected override void OnFrame() => Thread.Sleep(10);
}
