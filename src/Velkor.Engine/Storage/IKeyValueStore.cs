namespace Velkor.Engine.Storage;

/// <summary>
/// A small persistent store of ints, floats and strings under case-sensitive keys. Each key holds
/// one value of one type; reading it as another type gives the caller's default. Floats are
/// finite: setting a non-finite one removes the key.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes to the backing medium, if there is one and anything changed.</summary>
    void Save();
}
