using Velkor.Bench.Mayhem;
using Velkor.Desktop.Hosting;
using Velkor.Desktop.UI;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using Velkor.Hosting;

namespace Velkor.Render.Bench;

/// <summary>
/// The real game client in a Mayhem round with nineteen rivals (see <see cref="MayhemMatch"/>),
/// set up for drawing as the desktop program sets up its world: text measured with the window's
/// fonts, screen size reported, render requests served by the host. Once the round runs, every
/// effect of the arena's volume is on: its colour grade, the death vignette, and the results blur
/// when <see cref="ResultsBlur"/> is set.
/// </summary>
internal sealed class ArenaWorld : IDisposable
{
    private const double StageTimeoutSeconds = 120;
    private const double SettleSeconds = 2;

    private readonly ServiceHost _service;
    private readonly BenchLoopback _network = new();
    private readonly MayhemMatch _match;
    private readonly DepthOfField _blur;

    private ArenaWorld(ServiceHost service, FontProvider fonts, int width, int height, LoggedProblems logged)
    {
        _service = service;
        _match = new MayhemMatch(_network, service.ConfigUrl, StageTimeoutSeconds, logged, world =>
        {
            world.GetSystem<UISystem>().TextMeasurer = new FontTextMeasurer(fonts);
            world.GetSystem<RenderSettings>().HostServesRenderRequests = true;
            FrameSetup.SetScreenSize(world, width, height);
        });
        _match.PlayToRound();
        var effects = World.FindFirst<GameVolumeManager>() ?? throw new InvalidOperationException("the arena has no volume manager");
        effects.PlayDeathVignette();
        effects.StartDoFActivation();
        _match.RunFor(SettleSeconds);
        _blur = effects.volume?.Profile is { } profile && profile.TryGet<DepthOfField>(out var blur) ? blur : throw new InvalidOperationException("the arena's volume has no depth of field");
        ResultsBlur = false;
    }

    public World World => _match.World;

    /// <summary>The depth-of-field blur that the results show over the arena, on or off from the next draw.</summary>
    public bool ResultsBlur
    {
        get => _blur.Active;
        set => _blur.Active = value;
    }

    public static async Task<ArenaWorld> StartAsync(FontProvider fonts, int width, int height, LoggedProblems logged)
    {
        var service = new ServiceHost(new ServiceHostOptions { UdpPort = 0, HttpPort = 0 }, logged.ServiceLine);
        try
        {
            await service.StartAsync();
            return new ArenaWorld(service, fonts, width, height, logged);
        }
        catch
        {
            service.Dispose();
            throw;
        }
    }

    /// <summary>One frame of the match: the service, the rivals and the game client.</summary>
    public void Frame() => _match.Frame();

    public void Dispose()
    {
        _match.Dispose();
        _network.Dispose();
        _service.Dispose();
    }
}
