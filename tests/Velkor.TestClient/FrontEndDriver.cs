using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;
using static Velkor.TestClient.ButtonSteps;

namespace Velkor.TestClient;

/// <summary>
/// Goes through the menu's front end as a player would, one button a frame: it reports whether
/// the first-run screen came up, passes it with the given nickname (Accept, the name typed into
/// the field, the submit button), then picks a graphics preset and a region on the settings page.
/// It reports the nickname, the preset and the region the game really applied, and is done when
/// all of that is over.
/// </summary>
public sealed class FrontEndDriver : StepDriver
{
    private NetClient? Client => NetworkSession.Of(World).Client;

    protected override IEnumerable<bool> Visit(ClientOptions options)
    {
        LoginManager? login;
        while ((login = World.FindFirst<LoginManager>()) is null) yield return false;
        var shown = login.starterCanvas is { } canvas && canvas.Owner.ActiveSelf;
        Report(new Milestone(Milestone.FirstRun) { Shown = shown });

        if (options.Nickname is { } nickname && shown)
            foreach (var acted in PassFirstRun(login, nickname)) yield return acted;
        if (options.Preset is { } preset)
            foreach (var acted in InSettings(settings => ChoosePreset(settings, preset))) yield return acted;
        if (options.Region is { } region)
            foreach (var acted in InSettings(settings => ChooseRegion(settings, region))) yield return acted;
    }

    private IEnumerable<bool> PassFirstRun(LoginManager login, string nickname)
    {
        var accept = login.userAgreementPage!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Owner.Name == "AcceptButton");
        foreach (var acted in Press(() => accept)) yield return acted;
        var validator = World.FindFirst<Nickname_Validator>()!;
        var manager = World.FindFirst<NicknameManager>()!;
        foreach (var acted in Until(() => login.loginPage is { Interactable: true, Owner.ActiveInHierarchy: true })) yield return acted;
        validator.textToValidate!.Text = nickname;
        foreach (var acted in Press(() => manager.confirmNicknameButton)) yield return acted;
        if (login.starterCanvas!.Owner.ActiveSelf)
        {
            Log.Error($"[TestClient] The nickname '{nickname}' was refused: {validator.errorText?.Text}");
            yield break;
        }
        Report(new Milestone(Milestone.NicknameSet) { Nickname = Client?.NickName });
    }

    private IEnumerable<bool> InSettings(Func<SettingsUIController, IEnumerable<bool>> visit)
    {
        MenuUIManager? menu;
        while ((menu = World.FindFirst<MenuUIManager>()) is null) yield return false;
        foreach (var acted in Press(() => World.FindObject(SettingsPage.OpenButtonName)?.GetComponent<Button>())) yield return acted;
        var settings = menu.settingsCanvas!.GetComponent<SettingsUIController>()!;
        foreach (var acted in visit(settings)) yield return acted;
        foreach (var acted in Press(() => World.FindObject(SettingsPage.CloseButtonName)?.GetComponent<Button>())) yield return acted;
    }

    private IEnumerable<bool> ChoosePreset(SettingsUIController settings, string preset)
    {
        var button = preset == URPAssetSwitcher.PerformantName ? settings.performantButton : settings.balancedButton;
        // The chosen preset's button cannot be pressed: it is chosen already.
        if (button is { Interactable: true }) foreach (var acted in Press(() => button)) yield return acted;
        Report(new Milestone(Milestone.PresetApplied) { Message = URPAssetSwitcher.CurrentQualityLevel });
    }

    private IEnumerable<bool> ChooseRegion(SettingsUIController settings, string region)
    {
        var button = region switch { "us" => settings.naRegionButton, "asia" => settings.asiaRegionButton, _ => settings.euRegionButton };
        // Play is not pressed yet, so the region may be changed.
        foreach (var acted in Until(() => Client is { State: ClientState.JoinedLobby })) yield return acted;
        if (button is { Interactable: true }) foreach (var acted in Press(() => button)) yield return acted;
        foreach (var acted in Until(() => Client is { State: ClientState.JoinedLobby } client && client.Region == region)) yield return acted;
        Report(new Milestone(Milestone.RegionJoined) { Message = Client!.Region });
    }
}
