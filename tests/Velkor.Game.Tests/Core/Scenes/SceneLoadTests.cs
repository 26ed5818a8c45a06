/*
 * Follows single scene loads from request to completion, made locally or over the network, by the
 * master or by a follower. A rig with a network puts a real client in a room, and a bare second
 * client plays the other member; which of them joins first decides who is master. The tests then
 * compare the order and timing of mode change, screen, load and completion.
 */
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class SceneLoadTests
{
    [Fact]
    public void A_local_load_from_a_room_leaves_first_and_loads_the_menu_on_the_left_room_report()
    {
        using var rig = new SceneRig(network: true);
        rig.StartInRoom();

        rig.Controller.LoadSceneLocally(GameMode.MainMenu);
        Assert.Equal(ClientState.Leaving, rig.Client!.State);
        // Neither the mode change nor the screen comes with the request; both wait until the room
        // has been left.
        Assert.Empty(rig.ModeChanges);
        Assert.Empty(rig.ShownScreens());

        rig.RunWhile(() => rig.ModeChanges.Count == 0);
        Assert.False(rig.Client.InRoom);
        // The mode is announced before the load is issued, because the screen has to fade in
        // between the two.
        Assert.Empty(rig.Loads);
        rig.RunWhile(() => rig.Loads.Count == 0);
        Assert.Equal(1, rig.Started);
        Assert.Equal(GameScenes.MainMenu, rig.Loads.Single().Scene);

        // The return to the master server after leaving brought the connection result; the gate
        // then keeps the menu covered 1 s and 1 s more.
        rig.RunWhile(() => rig.Completed == 0);
        Assert.InRange(rig.CompletedAt[0] - rig.Loads[0].At, 2.0, 2.3);
        Assert.Equal(ClientState.ConnectedToMaster, rig.Client.State);
        Assert.Empty(rig.ShownScreens());
        Assert.Equal([GameMode.MainMenu], rig.ModeChanges);
    }

    [Fact]
    public void A_local_load_outside_a_room_fades_in_loads_settles_one_second_and_fades_out()
    {
        using var rig = new SceneRig();
        rig.Start();
        rig.Relay.OnConnectedToMaster();
        rig.RunWhile(() => rig.Completed == 0);
        rig.ResetCounts();
        var requested = rig.Now;

        rig.Controller.LoadSceneLocally(GameMode.FaceToFace);
        Assert.True(GameModeManager.IsMode(GameMode.FaceToFace));
        rig.RunWhile(() => rig.Started == 0);
        // Started is raised when the fade-in is done, about 0.15 to 0.2 s after the request, which
        // is why the screen is already opaque on the next line.
        Assert.InRange(rig.Now - requested, 0.15, 0.2);
        Assert.Equal(1f, rig.Alpha(GameMode.FaceToFace));

        rig.RunWhile(() => rig.Completed == 0);
        Assert.Equal(GameScenes.FaceToFace, rig.Loads.Single().Scene);
        // One second of settling plus a fade-out of about 0.2 s gives roughly 1.2 s from load to
        // completion.
        Assert.InRange(rig.CompletedAt[0] - rig.Loads[0].At, 1.15, 1.25);
        Assert.Empty(rig.ShownScreens());
        Assert.Equal([GameMode.FaceToFace], rig.ModeChanges);
        Assert.NotNull(rig.World.FindFirst<SceneControllerProxy>());
    }

    [Fact]
    public void A_networked_load_by_the_master_issues_the_level_load_for_the_room()
    {
        using var rig = new SceneRig(network: true);
        rig.StartInRoom();
        // Joins after the rig, so the rig's client stays master. With scene syncing on, this
        // client's load requests show what the master's load sent to the room.
        var follower = rig.BareClientInRoom();
        follower.AutomaticallySyncScene = true;
        var followerRequests = new List<string>();
        follower.SceneLoadRequested += followerRequests.Add;
        Assert.True(rig.Client!.IsMasterClient);

        rig.Controller.LoadSceneNetworked(GameMode.Mayhem);
        Assert.Equal([GameMode.Mayhem], rig.ModeChanges);

        rig.RunWhile(() => rig.Completed == 0);
        Assert.Equal(1, rig.Started);
        Assert.Equal(GameScenes.Mayhem, rig.Loads.Single().Scene);
        Assert.Equal([GameScenes.Mayhem], followerRequests);
        Assert.Empty(rig.ShownScreens());
    }

    [Fact]
    public void A_networked_load_on_a_follower_shows_the_screen_and_waits_for_the_synchronised_scene()
    {
        using var rig = new SceneRig(network: true);
        // Joins before the rig and so holds the master role, which makes the rig's client the
        // follower.
        var master = rig.BareClientInRoom();
        rig.StartInRoom();
        Assert.False(rig.Client!.IsMasterClient);

        rig.Controller.LoadSceneNetworked(GameMode.Mayhem);
        rig.RunFor(5);
        // Started is raised although this client loads nothing itself; the opaque screen then
        // stays up until the master's scene arrives.
        Assert.Equal(1, rig.Started);
        Assert.Empty(rig.Loads);
        // The room still has no current scene, so the follower's request published nothing to the
        // others.
        Assert.False(master.CurrentRoom!.CustomProperties.ContainsKey(ReservedKeys.CurrentScene));
        Assert.Equal([GameMode.Mayhem], rig.ShownScreens());
        Assert.Equal(1f, rig.Alpha(GameMode.Mayhem));

        master.LoadScene(GameScenes.Mayhem);
        rig.RunWhile(() => rig.Completed == 0);
        Assert.Equal(GameScenes.Mayhem, rig.Loads.Single().Scene);
        Assert.Empty(rig.ShownScreens());
        Assert.Equal([GameMode.Mayhem], rig.ModeChanges);
    }

    public static TheoryData<string, bool> ScreenlessLoads => new()
    {
        // how the load is made, whether this client loads a scene
        { "local", true },
        { "networked as master", true },
        { "networked as follower", false },
    };

    [Theory]
    [MemberData(nameof(ScreenlessLoads))]
    public void A_mode_without_a_screen_loads_directly_without_started_or_complete(string how, bool loadsHere)
    {
        using var rig = new SceneRig(network: true, screens: [GameMode.MainMenu]);
        // The bare client has to join first, or the rig's client would become master and load the
        // scene itself.
        if (how == "networked as follower") rig.BareClientInRoom();
        rig.StartInRoom();
        if (how == "local")
        {
            // Leaving beforehand keeps this case to a plain local load, since a request made
            // inside a room would begin by leaving it.
            rig.Client!.LeaveRoom();
            rig.RunWhile(() => rig.Client.State != ClientState.ConnectedToMaster);
        }

        if (how == "local") rig.Controller.LoadSceneLocally(GameMode.ColorDash);
        else rig.Controller.LoadSceneNetworked(GameMode.ColorDash);
        rig.RunFor(3);

        Assert.Equal([GameMode.ColorDash], rig.ModeChanges);
        Assert.Equal(loadsHere ? [GameScenes.ColorDash] : [], rig.Loads.Select(l => l.Scene));
        // With no screen to fade in or out, neither event is raised, even where a scene is loaded.
        Assert.Equal(0, rig.Started);
        Assert.Equal(0, rig.Completed);
        Assert.Empty(rig.ShownScreens());
    }
}
