/*
 * Tests the queue that shows power-up messages one at a time. Show adds a message, and a routine
 * on the camera component enables the front one, parents it to the camera, destroys it after
 * PowerUpMessages.Seconds and moves on. The test queues three messages, destroys the middle one
 * while it waits, and steps the host through the rest.
 */
using Qv.Client.Car.PowerUps;
using Qv.Client.Match.PlayingField;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match.PlayingField;

/// <summary>The queue of power-up messages on a component of its own, shown one at a time in front of the camera.</summary>
public sealed class PowerUpMessagesTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly Camera _camera;
    readonly PowerUpMessages _messages;

    public PowerUpMessagesTests()
    {
        _camera = _host.World.CreateObject("Main Camera").AddComponent<Camera>();
        _messages = new PowerUpMessages(_camera, () => _camera);
    }

    public void Dispose() => _host.Dispose();

    PowerUpDescriptionBehaviour Message(string name) =>
        _host.World.CreateObject(name).AddComponent<PowerUpDescriptionBehaviour>();

    [Fact]
    public void Messages_show_one_after_another_each_for_its_time_and_a_gone_one_is_skipped()
    {
        PowerUpDescriptionBehaviour first = Message("first");
        PowerUpDescriptionBehaviour gone = Message("gone");
        PowerUpDescriptionBehaviour last = Message("last");
        _messages.Show(first.Object);
        _messages.Show(gone.Object);
        _messages.Show(last.Object);
        // Showing happens in the routine, so a frame is stepped before the first message is
        // checked.
        _host.StepFrame();
        Assert.True(first.Enabled);
        Assert.Same(_camera.Transform, first.Transform.Parent);
        Assert.False(gone.Enabled);
        Assert.False(last.Enabled);
        Assert.Null(last.Transform.Parent);

        gone.Object.Destroy();
        // The extra tenth carries the clock past the end of one message. The last one is already
        // up by then, so the destroyed message used no display time of its own.
        _host.StepSeconds(PowerUpMessages.Seconds + 0.1);
        Assert.True(first.Object.IsDestroyed);
        Assert.True(last.Enabled);
        Assert.Same(_camera.Transform, last.Transform.Parent);
        // The message on screen still counts until its time is over.
        Assert.Equal(1, _messages.Count);

        _host.StepSeconds(PowerUpMessages.Seconds + 0.1);
        Assert.True(last.Object.IsDestroyed);
        Assert.Equal(0, _messages.Count);

        // The routine ended with the queue: a new message starts it again.
        PowerUpDescriptionBehaviour again = Message("again");
        _messages.Show(again.Object);
        _host.StepFrame();
        Assert.True(again.Enabled);
    }
}
