/*
 * Starts and stops the whole game through its host. The first test connects over real UDP to a
 * server in the same process and waits for the lobby; the second uses an in-memory network to
 * check that only one game can run at a time. The host changes process-wide state, such as the
 * current store and the installed network, so both tests put the old store back and shut the host
 * down in a finally block.
 */
using System.Diagnostics;
using Velkor.Engine;
using Velkor.Engine.Storage;
using Velkor.Engine.Time;
using Velkor.Game.Tests.Core;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Content;

public sealed class GameHostTests
{
    [Fact]
    public void The_real_main_menu_reaches_the_lobby_of_the_stored_region_over_udp_and_uncovers_the_menu()
    {
        var previousStore = LocalStore.Current;
        // Port 0 lets the system pick a free port; the real number is read back from the transport
        // for the region's endpoint.
        var transport = new UdpServerTransport(0);
        using var server = new NetServer(transport, new WallClock());
        var store = new CountingStore();
        // Stored before the host starts, because the saved region decides which endpoint the
        // client uses.
        store.SetString(RegionConnectManager.RegionPrefKey, "us");
        var completed = 0;
        Action onComplete = () => completed++;
        // The event is static, so the handler is removed in the finally block and does not stay
        // attached for later tests.
        SceneController.SceneLoadComplete += onComplete;
        var world = new World(new ManualTimeSource());
        var savesBeforeShutdown = 0;
        var host = GameHost.Start(world, new GameHostOptions
        {
            Store = store,
            // Only the stored region's endpoint leads to the server.
            Endpoint = "127.0.0.1:1",
            RegionEndpoints = new Dictionary<string, string> { ["us"] = $"127.0.0.1:{transport.Port}" },
        });
        try
        {
            Assert.Same(store, LocalStore.Current);
            Assert.Same(host.Client, Network.Client);
            var menuScreen = SceneController.Instance!.loadingScreens[0]!.sceneInstance!;
            var deadline = Stopwatch.StartNew();
            // Waits for both conditions, as the lobby may be reached while the screen still covers
            // the menu. The 20 s limit turns a hang into a failure that reports both states.
            while (host.Client.State != ClientState.JoinedLobby || menuScreen.ActiveSelf)
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(20), $"client {host.Client.State}, screen shown {menuScreen.ActiveSelf}");
                // Server and game share this thread, so the loop has to drive both ends in turn.
                server.Poll();
                world.Step(0.02);
                // The sockets run on real time; give them a moment rather than spinning.
                if (host.Client.State != ClientState.JoinedLobby) Thread.Sleep(1);
            }
            Assert.Equal("us", host.Client.Region);
            Assert.Equal(1, completed);
        }
        finally
        {
            SceneController.SceneLoadComplete -= onComplete;
            // Read just before the shutdown, so the last assertion counts only the save that the
            // shutdown makes.
            savesBeforeShutdown = store.Saves;
            host.Shutdown();
            LocalStore.Current = previousStore;
        }

        Assert.True(host.IsQuitting);
        Assert.True(world.IsDisposed);
        Assert.False(Network.IsInstalled);
        Assert.Null(SceneController.Instance);
        Assert.Null(GameModeManager.CurrentSceneMode);
        // The menu saves its first-run choices as it goes; shutting down saves once more.
        Assert.Equal(savesBeforeShutdown + 1, store.Saves);
    }

    [Fact]
    public void A_second_game_in_the_same_process_is_refused()
    {
        var previousStore = LocalStore.Current;
        var network = new LoopbackNetwork();
        var clock = new ManualClock();
        var host = GameHost.Start(new World(new ManualTimeSource()), new GameHostOptions { Transport = network.CreateClient(), NetClock = clock });
        try
        {
            // This world has its own using because no host takes it over; the first world is
            // disposed by its host's shutdown.
            using var second = new World(new ManualTimeSource());
            Assert.Throws<InvalidOperationException>(() => GameHost.Start(second));
        }
        finally
        {
            host.Shutdown();
            LocalStore.Current = previousStore;
        }
        // A repeated shutdown must not throw, and the network must stay uninstalled.
        host.Shutdown();
        Assert.False(Network.IsInstalled);
    }
}
