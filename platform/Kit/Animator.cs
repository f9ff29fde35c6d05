using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// A small animation controller: integer and float parameters, triggers, and a current state with a
/// length, so code can ask how far the state has played (normalised time).
/// </summary>
public class Animator : Component
{
    // Sized up front: the first trigger of a fight would otherwise make the set's tables mid-play.
    readonly Dictionary<string, int> _ints = new(4);
    readonly Dictionary<string, float> _floats = new(4);
    readonly HashSet<string> _triggers = new(4);
    public string state = "";
    public float stateLength = 1f;
    public float stateStartTime;
    public float speed = 1f;

    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool GetTrigger(string name) => _triggers.Contains(name);
    /// <summary>Reads and clears a trigger, for whoever plays its motion.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public void Play(string stateName, float length)
    {
        state = stateName;
        stateLength = length > 0 ? length : 1f;
        stateStartTime = Time.GameTime;
    }

    /// <summary>How many times the current state has played through (layer 0).</summary>
    public float NormalizedTime => (Time.GameTime - stateStartTime) * speed / stateLength;
}
