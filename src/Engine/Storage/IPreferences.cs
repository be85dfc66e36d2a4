namespace Foamstrike.Engine.Storage;

/// <summary>Integers by text key that survive restarts: the player's progress.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores the value; the store writes it through to disk before returning.</summary>
    void SetInt(string key, int value);

    void DeleteKey(string key);
}
