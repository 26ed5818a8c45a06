namespace Velkor.Engine.Audio;

/// <summary>
/// A tree of groups under one master group, with named parameters ("exposed" volumes) that
/// read and write a group's volume in dB. Mixers are content objects built at start-up and may
/// outlive scenes; they are not tied to a world.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterName = "Master")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(masterName);
        Name = name;
        Master = new AudioMixerGroup(this, masterName, null);
        _groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, master first, then depth first in creation order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyCollection<string> ParameterNames => _parameters.Keys;

    /// <summary>
    /// Creates the groups of a path below the master, as needed: "UI" or "Master/UI" gives the
    /// group "Master/UI"; "Master/Vehicles/Explosion" creates both levels. Returns the last.
    /// </summary>
    public AudioMixerGroup AddGroup(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var start = names.Length > 0 && names[0] == Master.Name ? 1 : 0;
        var group = Master;
        for (var i = start; i < names.Length; i++)
        {
            var next = group.Children.FirstOrDefault(c => c.Name == names[i]);
            if (next is null)
            {
                next = new AudioMixerGroup(this, names[i], group);
                InsertInOrder(next);
            }
            group = next;
        }
        return group;
    }

    /// <summary>
    /// The groups matching <paramref name="query"/>, in <see cref="Groups"/> order: those whose
    /// path is the query, ends with "/" + query, or lies below it. "Explosion" finds
    /// "Master/Explosion"; "Master" finds every group.
    /// </summary>
    public List<AudioMixerGroup> FindMatchingGroups(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        var q = query.Trim('/');
        if (q.Length == 0) return [];
        return _groups.FindAll(g => g.Path == q || g.Path.EndsWith("/" + q, StringComparison.Ordinal)
            || g.Path.StartsWith(q + "/", StringComparison.Ordinal) || g.Path.Contains("/" + q + "/", StringComparison.Ordinal));
    }

    /// <summary>The first group matching a path or a name (see <see cref="FindMatchingGroups"/>), or null.</summary>
    public AudioMixerGroup? FindGroup(string pathOrName)
    {
        var matches = FindMatchingGroups(pathOrName);
        return matches.Count > 0 ? matches[0] : null;
    }

    /// <summary>Binds a parameter name to a group's volume; binding a name again moves it.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this) throw new ArgumentException($"group '{group.Path}' belongs to mixer '{group.Mixer.Name}', not '{Name}'", nameof(group));
        _parameters[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in dB (clamped to the group's range); false for an unknown name.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_parameters.TryGetValue(parameter, out var group) || float.IsNaN(db)) return false;
        group.VolumeDb = db;
        return true;
    }

    public bool TryGetFloat(string parameter, out float db)
    {
        if (_parameters.TryGetValue(parameter, out var group))
        {
            db = group.VolumeDb;
            return true;
        }
        db = 0;
        return false;
    }

    public override string ToString() => $"AudioMixer '{Name}'";

    private void InsertInOrder(AudioMixerGroup group)
    {
        // After the parent's last descendant, so the list stays depth first.
        var index = _groups.IndexOf(group.Parent!) + 1;
        while (index < _groups.Count && IsBelow(_groups[index], group.Parent!)) index++;
        _groups.Insert(index, group);
    }

    private static bool IsBelow(AudioMixerGroup group, AudioMixerGroup ancestor)
    {
        for (var g = group.Parent; g is not null; g = g.Parent)
            if (g == ancestor) return true;
        return false;
    }
}
