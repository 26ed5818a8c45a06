using Velkor.Engine;
using Velkor.Engine.Application;
using Velkor.Engine.UI;

/// <summary>Writes "Version" and the program's version into the label on its own object.</summary>
public sealed class BuildVersionText : Behaviour
{
    protected override void OnCreate()
    {
        if (GetComponent<Label>() is { } label) label.Text = "Version " + AppInfo.Current.Version;
    }
}
