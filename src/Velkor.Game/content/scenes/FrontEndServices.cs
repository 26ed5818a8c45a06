using Velkor.Engine;
using Velkor.Engine.UI;
using VelkorSound;

namespace Velkor;

/// <summary>Builds the objects of the front end's services: the sound manager, the graphics presets, the settings page's controllers, and the click sounds of the menu's buttons.</summary>
public static class FrontEndServices
{
    /// <summary>The sound manager with its interface output; it lives across scene loads, and a copy made on a later menu load removes itself.</summary>
    public static GlobalSoundManager AddSound(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mixers = world.GetSystem<GameMixers>();
        var obj = world.CreateObject(nameof(GlobalSoundManager));
        // Built inactive so both components find their mixers and clips set when they are created.
        obj.SetActive(false);
        var manager = obj.AddComponent<GlobalSoundManager>();
        manager.vehicleSFXMixer = mixers.Vehicle;
        manager.uiSFXMixer = mixers.Interface;
        obj.GetComponent<UISFXManager>()!.uiAudioSettings = world.GetSystem<InterfaceSoundBank>().Clicks;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>The preset switcher with the world's two presets, and the render scale that follows them and the window.</summary>
    public static URPAssetSwitcher AddGraphics(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var presets = world.GetSystem<QualityPresets>();
        var obj = world.CreateObject("Graphics");
        obj.SetActive(false);
        var switcher = obj.AddComponent<URPAssetSwitcher>();
        switcher.balancedPreset = presets.Balanced;
        switcher.performantPreset = presets.Performant;
        obj.AddComponent<AutoResolutionManager>();
        obj.SetActive(true);
        return switcher;
    }

    /// <summary>An arena's round-over chime (through the interface mixer, which the round's end leaves sounding) and its render scale.</summary>
    public static void AddArenaPresentation(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var world = parent.World;
        var obj = parent.CreateChild("RoundOverSound");
        obj.SetActive(false);
        var sound = obj.AddComponent<InGameSFXManager>();
        sound.roundOverGroup = world.GetSystem<GameMixers>().InterfaceUi;
        sound.roundOverSound = world.GetSystem<InterfaceSoundBank>().RoundOver;
        sound.uiSFXMixer = world.GetSystem<GameMixers>().Interface;
        obj.AddComponent<AutoResolutionManager>();
        obj.SetActive(true);
    }

    /// <summary>The settings page's preset and region buttons and its volume slider, wired to the menu that opens it.</summary>
    public static SettingsUIController AddSettings(World world, MenuUIManager menu, URPAssetSwitcher switcher, SettingsPage.Widgets page)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = page.Canvas.Owner;
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var controller = obj.AddComponent<SettingsUIController>();
        controller.menu = menu;
        controller.urpSwitcher = switcher;
        controller.balancedButton = page.Balanced;
        controller.performantButton = page.Performant;
        controller.euRegionButton = page.Europe;
        controller.naRegionButton = page.America;
        controller.asiaRegionButton = page.Asia;
        obj.AddComponent<SFXSettings>().gameSFXLevel = page.Volume;
        obj.SetActive(wasActive);
        page.OpenButton.Clicked.Bind(menu.ActivateSettingsCanvas);
        page.CloseButton.Clicked.Bind(menu.DeactivateSettingsCanvas);
        return controller;
    }

    /// <summary>
    /// A click sound for every button of the scene built so far: the purchase chime on the buy
    /// buttons, the paint ticks on the colour buttons, the default click elsewhere. The Play
    /// button is left out: the matchmaking plays its own click when a search begins.
    /// </summary>
    public static void AddClickSounds(World world, Button play, IReadOnlyCollection<Button> purchase, IReadOnlyCollection<Button> paint)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var root in world.RootObjects.ToArray())
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (ReferenceEquals(button, play) || button.GetComponent<SFXButtonClick>() is not null) continue;
            var click = button.Owner.AddComponent<SFXButtonClick>();
            click.sound = purchase.Contains(button) ? SFXButtonClick.ClickSound.VehiclePurchase
                : paint.Contains(button) ? SFXButtonClick.ClickSound.VehiclePaint
                : SFXButtonClick.ClickSound.Default;
        }
    }
}
