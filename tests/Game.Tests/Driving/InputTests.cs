/*
 * Checks how keys, touch sticks and a gamepad become throttle, steer and walking. Scripted input
 * goes into the host, the sticks read it on the next frames, and the components under test copy or
 * act on the sticks. Each test therefore runs frames between changing an input and reading a
 * result.
 */
using System.Numerics;
using Boltwork.Game.Driving;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Driving;

public sealed class InputTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void InputManagerCopiesTheStickWhileShownAndKeepsTheLastValuesWhenHidden()
    {
        var view = new SceneObject("drive view");
        var stick = new SceneObject("stick", view.Node).AddComponent<TouchStick>();
        var input = new SceneObject("car").AddComponent<InputManager>();
        input.driveInputJoystick = stick;
        // Arrow keys and letters work on the same stick, and the diagonal is not shortened to
        // length one.
        host.Input.Hold(Key.Up).Hold(Key.D);
        host.Frames(2);
        Assert.Equal((1f, 1f), (input.throttle, input.steer));

        // Both keys are still held, so a further copy would bring throttle back to 1 and a reset
        // would give 0; only a hidden stick that is left unread keeps 0.3.
        input.throttle = 0.3f;
        view.SetActive(false);
        host.Frames(2);
        Assert.Equal((0.3f, 1f), (input.throttle, input.steer));
    }

    /// <summary>
    /// The triggers are subtracted: 0.8 - 0.2 = 0.6, and 0 - 0.7 = -0.7. With both at zero the
    /// stick's 0.9 is used, and the boost button gives 1 with no trigger pulled.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.8f, 0.2f, false, 0.6f, 0.5f)]   // triggers drive, the stick steers
    [InlineData(-0.3f, 0.9f, 0f, 0f, false, 0.9f, -0.3f)]  // without triggers the stick's forward drives
    [InlineData(0f, 0f, 0f, 0.7f, false, -0.7f, 0f)]       // the left trigger reverses
    [InlineData(0.2f, 0f, 0f, 0f, true, 1f, 0.2f)]         // the south button boosts at full throttle
    public void InputManagerAConnectedGamepadDrivesWhileTheStickIsUntouched(float stickX, float stickY, float right, float left, bool boost, float throttle, float steer)
    {
        var stick = new SceneObject("stick").AddComponent<TouchStick>();
        var input = new SceneObject("car").AddComponent(new InputManager { driveInputJoystick = stick });
        host.Input.SetGamepad(true, new Vector2(stickX, stickY), leftTrigger: left, rightTrigger: right);
        if (boost) host.Input.HoldButton(GamepadButton.South);
        host.Frames(2);
        // Compared to four places, since 0.8 - 0.2 is not exactly 0.6 in floats.
        Assert.Equal(throttle, input.throttle, 4);
        Assert.Equal(steer, input.steer, 4);

        // The keyboard's stick comes first; unplugged, the pad counts for nothing.
        host.Input.Hold(Key.Down);
        host.Frames(2);
        Assert.Equal(-1f, input.throttle);
        host.Input.Let(Key.Down).SetGamepad(false);
        host.Frames(2);
        Assert.Equal((0f, 0f), (input.throttle, input.steer));
    }

    [Fact]
    public void PlayerMoverWalksAlongItsOwnAxesAndTurnsTheHeadForPitch()
    {
        var walker = new SceneObject("walker");
        walker.AddComponent(new RigidBody { IsKinematic = true });
        // The quarter turn separates the walker's own forward from the world's: walking must show
        // in X and leave Z at zero.
        walker.Node.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2); // facing +x
        var head = new SceneObject("head", walker.Node);
        var sticks = new SceneObject("sticks");
        var move = new SceneObject("move", sticks.Node).AddComponent<TouchStick>();
        var look = new SceneObject("look", sticks.Node).AddComponent<TouchStick>();
        // With its keyboard control off, this stick ignores W, so the key only walks and doesn't
        // look around as well.
        look.KeyboardControl = false;
        var mover = walker.AddComponent(new PlayerMoveController { leftController = move, rightController = look, headTrans = head.Node, speedProgressiveLook = 0f });
        host.Input.Hold(Key.W);
        host.Frames(61);
        var p = walker.Node.Position;
        Assert.InRange(p.X, 4.5f, 5.2f); // about 5 units in a second, along its forward axis
        Assert.Equal(0f, p.Z, 3);
        // Walking straight must leave no sideways turn on the head relative to the body.
        Assert.Equal(0f, head.Node.LocalEulerAngles.Y, 3);
        Assert.True(mover.ContinuousRightController);
    }
}
