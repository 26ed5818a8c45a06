using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.Storage;

namespace Velkor;

/// <summary>
/// Paints the garage model on show in one of its vehicle's colour variants and steps through
/// them. The selector hands it the colour set of each vehicle it puts on show.
/// </summary>
public sealed class VehicleColorCycler : Behaviour
{
    public const string PrefKeyColorIndexPrefix = "SelectedColorIndex_";

    /// <summary>The variants offered for the model on show.</summary>
    public VehicleColorVariantSet? colorSet;

    private MeshRenderer? _bodyRenderer;
    private MeshRenderer? _spoilerRenderer;
    private MeshRenderer[] _wheelRenderers = [];
    private int _initialIndex;

    public int CurrentIndex { get; private set; }

    /// <summary>The name of the vehicle whose model was bound last.</summary>
    public string VehicleName { get; private set; } = "";

    /// <summary>A colour change that asked to be told.</summary>
    public event Action<int>? ColorChanged;

    private int VariantCount => colorSet?.Count ?? 0;

    /// <summary>
    /// Binds a newly shown model and paints it in its stored or default colour (always, even when
    /// the index equals the previous model's). A model without <see cref="VehicleRenderers"/> is
    /// logged and left unbound; the cycler still takes that vehicle's name and colour index, so the
    /// previous model's colour is never taken for it.
    /// </summary>
    public void Initialize(SceneObject? vehicleInstance, string vehicleName, int defaultColorIndex)
    {
        VehicleName = vehicleName;
        var index = LocalStore.Current.HasKey(PrefKeyColorIndexPrefix + vehicleName)
            ? LocalStore.Current.GetInt(PrefKeyColorIndexPrefix + vehicleName)
            : defaultColorIndex;
        index = Math.Clamp(index, 0, Math.Max(VariantCount, 1) - 1);
        _initialIndex = index;
        CurrentIndex = index;

        var renderers = vehicleInstance.IsAlive() ? vehicleInstance.Transform.Root.Owner.GetComponent<VehicleRenderers>() : null;
        if (renderers is null)
        {
            Unbind();
            if (vehicleInstance.IsAlive()) Log.Error($"There are no VehicleRenderers on the object ‘{vehicleInstance.Name}’.");
            return;
        }
        _bodyRenderer = renderers.bodyRenderer;
        _spoilerRenderer = renderers.spoilerRenderer;
        _wheelRenderers = renderers.wheelRenderers ?? [];
        if (VariantCount > 0) Paint(index);
    }

    public void ApplyColor(int index, bool invokeEvent)
    {
        if (VariantCount == 0) return;
        index = Math.Clamp(index, 0, VariantCount - 1);
        if (index == CurrentIndex) return;
        CurrentIndex = index;
        Paint(index);
        if (invokeEvent) HandlerInvoker.Invoke(ColorChanged, $"[VehicleColorCycler] {nameof(ColorChanged)}", h => ((Action<int>)h)(CurrentIndex));
    }

    public void NextColor()
    {
        var n = Math.Max(VariantCount, 1);
        ApplyColor((CurrentIndex + 1) % n, true);
    }

    public void PrevColor()
    {
        var n = Math.Max(VariantCount, 1);
        ApplyColor((CurrentIndex + n - 1) % n, true);
    }

    /// <summary>Back to the colour the model had when it was put on show.</summary>
    public void RevertToSaved() => ApplyColor(_initialIndex, true);

    private void Paint(int index) =>
        VehiclePaint.ApplyMenuColor(_bodyRenderer, _spoilerRenderer, _wheelRenderers, colorSet!.variants![index]);

    private void Unbind()
    {
        _bodyRenderer = null;
        _spoilerRenderer = null;
        _wheelRenderers = [];
    }
}
