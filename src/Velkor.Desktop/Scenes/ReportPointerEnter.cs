using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Scenes;

/// <summary>Logs its line each time the pointer comes over its object.</summary>
public sealed class ReportPointerEnter : Behaviour, IPointerEnterHandler
{
    public string Line { get; set; } = "";

    public void OnPointerEnter(PointerEventData data) => Log.Info(Line);
}
