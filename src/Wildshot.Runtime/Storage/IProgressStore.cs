namespace Wildshot.Runtime;

/// <summary>
/// The saved progress: ints by case-sensitive string key that outlive the process. A write is seen by
/// every later read, in this run and in later runs. Implementations may be called from any thread.
/// </summary>
public interface IProgressStore
{
    /// <summary>The stored value, or <paramref name="absentValue"/> when the key was never written.</summary>
    int GetInt(string key, int absentValue);

    /// <summary>Stores a value; a file-backed store has it on disk before returning.</summary>
    void SetInt(string key, int value);

    bool HasKey(string key);
}
