using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;
using Velkor.Engine.Time;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Frontend;

/// <summary>
/// The first-run screen as the main menu builds it, in a headless world on a hand-stepped clock,
/// with a counting store and a network client that is not connected (its nickname is the one
/// the service would be told). Restores the process's store and fails on unexpected errors.
/// </summary>
internal sealed class FirstRunRig : IDisposable
{
    public const double Frame = 0.02;

    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();
    private readonly IKeyValueStore _previousStore = LocalStore.Current;
    private readonly LoopbackNetwork _network = new();

    public FirstRunRig(Action<IKeyValueStore>? stored = null)
    {
        stored?.Invoke(Store);
        LocalStore.Current = Store;
        Client = new NetClient(_network.CreateClient(), new ManualClock(0), new ClientSettings { Endpoint = "server" });
        NetworkSession.Of(World).Attach(Client);
        MenuLabel = ContentUi.Text(ContentUi.Fill(ContentUi.ScreenCanvas(World, "PlayerWindow", 1).Transform, "Nickname"), "", 40, Velkor.Engine.Mathematics.Color.White);
        Screen = FirstRunScreen.Build(World, MenuLabel);
        Step();
    }

    public World World { get; } = new(new ManualTimeSource());

    public CountingStore Store { get; } = new();

    public NetClient Client { get; }

    public Label MenuLabel { get; }

    public FirstRunScreen.Widgets Screen { get; }

    public bool ScreenShown => Screen.Canvas.Owner.ActiveInHierarchy;

    public void Step(int frames = 1) => World.Step(Frame, frames);

    /// <summary>Accepts the agreement and waits out the cross-fade, as a player does before typing a nickname.</summary>
    public void ToNicknamePage()
    {
        Assert.True(Screen.Accept.Press());
        RunFor(0.6);
    }

    public void RunFor(double seconds) => Step((int)Math.Round(seconds / Frame));

    public void Dispose()
    {
        using (_errors)
        {
            World.Dispose();
            Assert.Empty(LoopbackRig.AttachedHandlers(Client));
            Client.Dispose();
            LocalStore.Current = _previousStore;
        }
    }
}
