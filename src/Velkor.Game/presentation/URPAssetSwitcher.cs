using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.Storage;

/// <summary>
/// Applies the stored graphics preset at start (Balanced on the very first start), applies the
/// one the settings page asks for, stores the choice and announces it.
/// </summary>
public sealed class URPAssetSwitcher : Behaviour
{
    public const string QualityKey = "QualityLevel";
    public const string FirstRunKey = "FirstRun";
    public const string BalancedName = "Balanced";
    public const string PerformantName = "Performant";

    public GraphicsPreset? balancedPreset;
    public GraphicsPreset? performantPreset;

    /// <summary>"Balanced" or "Performant": the preset last applied in this run; null before the first.</summary>
    public static string? CurrentQualityLevel { get; private set; }

    public static bool IsBalanced => CurrentQualityLevel == BalancedName;

    /// <summary>Told whether the preset now applied is Balanced.</summary>
    public static event Action<bool>? OnQualityModeChanged;

    public void SetBalanced() => Apply(balancedPreset, BalancedName);

    public void SetPerformant() => Apply(performantPreset, PerformantName);

    /// <summary>Forgets the preset of the run, as a new process starts without one.</summary>
    internal static void ResetForTests() => CurrentQualityLevel = null;

    protected override void OnFirstFrame()
    {
        var store = LocalStore.Current;
        if (store.GetInt(FirstRunKey, 1) == 1)
        {
            SetBalanced();
            store.SetInt(FirstRunKey, 0);
            store.Save();
        }
        else if (store.GetString(QualityKey, BalancedName) == PerformantName)
        {
            SetPerformant();
        }
        else
        {
            SetBalanced();
        }
        Raise();
    }

    private void Apply(GraphicsPreset? preset, string name)
    {
        if (preset is null) return;
        World.GraphicsSettings().Apply(preset);
        CurrentQualityLevel = name;
        LocalStore.Current.SetString(QualityKey, name);
        LocalStore.Current.Save();
        Raise();
    }

    private static void Raise() => Velkor.HandlerInvoker.Invoke(OnQualityModeChanged, nameof(OnQualityModeChanged), h => ((Action<bool>)h)(IsBalanced));
}
