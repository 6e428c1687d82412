using System.Numerics;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

public sealed class InputTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void InputManager_CopiesTheStickWhileShownAndKeepsTheLastValuesWhenHidden()
    {
        var view = new SceneObject("drive view");
        var stick = new SceneObject("stick", view.Node).AddComponent<TouchStick>();
        var input = new SceneObject("car").AddComponent<InputManager>();
        input.driveInputJoystick = stick;
        host.Input.Hold(Key.Up).Hold(Key.D);
        host.Frames(2);
        Assert.Equal((1f, 1f), (input.throttle, input.steer));

        input.throttle = 0.3f;
        view.SetActive(false);
        host.Frames(2);
        Assert.Equal((0.3f, 1f), (input.throttle, input.steer));
    }

    [Fact]
    public void PlayerMover_WalksAlongItsOwnAxesAndTurnsTheHeadForPitch()
    {
        var walker = new SceneObject("walker");
        walker.AddComponent(new RigidBody { IsKinematic = true });
        walker.Node.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2); // facing +x
        var head = new SceneObject("head", walker.Node);
        var sticks = new SceneObject("sticks");
        var move = new SceneObject("move", sticks.Node).AddComponent<TouchStick>();
        var look = new SceneObject("look", sticks.Node).AddComponent<TouchStick>();
        look.KeyboardControl = false;
        var mover = walker.AddComponent(new PlayerMoveController { leftController = move, rightController = look, headTrans = head.Node, speedProgressiveLook = 0f });
        host.Input.Hold(Key.W);
        host.Frames(61);
        var p = walker.Node.Position;
        Assert.InRange(p.X, 4.5f, 5.2f); // about 5 units in a second, along its forward axis
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(0f, head.Node.LocalEulerAngles.Y, 3);
        Assert.True(mover.ContinuousRightController);
    }
}
