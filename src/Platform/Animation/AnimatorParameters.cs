namespace Trilane.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>
/// The named values an animator's transitions and blends read. Setting or reading a name that does
/// not exist, or with the wrong type, logs one warning per name and is otherwise ignored.
/// A trigger is a bool that stays set until a transition that tests it fires (or it is reset).
/// </summary>
public sealed class AnimatorParameters
{
    private struct Entry
    {
        public AnimatorParameterType Type;
        public float Value;   // float, or 0/1 for bool and trigger
        public int Int;
    }

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private Entry[] _entries = new Entry[8];
    private HashSet<string>? _warned;

    internal string OwnerName { get; set; } = "";

    public int Count => _names.Count;
    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds a parameter (or changes its type and default if it exists).</summary>
    public void Add(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (!_index.TryGetValue(name, out int i))
        {
            i = _names.Count;
            _names.Add(name);
            _index[name] = i;
            if (i == _entries.Length) Array.Resize(ref _entries, i * 2);
        }
        _entries[i] = new Entry
        {
            Type = type,
            Value = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? (defaultValue != 0f ? 1f : 0f) : defaultValue,
            Int = (int)defaultValue,
        };
    }

    public bool Has(string name) => _index.ContainsKey(name);

    // Callers name their parameters with the same string objects step after step (literals, fields): a few
    // remembered by reference answer before the string is hashed. A name's index never changes once added.
    private const int RememberedNames = 8;
    private readonly string?[] _seenNames = new string?[RememberedNames];
    private readonly int[] _seenIndex = new int[RememberedNames];

    private bool Lookup(string name, out int i)
    {
        int slot = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(name) & (RememberedNames - 1);
        if (ReferenceEquals(_seenNames[slot], name)) { i = _seenIndex[slot]; return true; }
        if (!_index.TryGetValue(name, out i)) return false;
        _seenNames[slot] = name; _seenIndex[slot] = i;
        return true;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float, out int i) ? _entries[i].Value : 0f;
    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int, out int i) ? _entries[i].Int : 0;
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool, out int i) && _entries[i].Value != 0f;
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger, out int i) && _entries[i].Value != 0f;

    public void SetFloat(string name, float value)
    {
        if (!Find(name, AnimatorParameterType.Float, out int i)) return;
        _entries[i].Value = float.IsFinite(value) ? value : 0f;
    }

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int, out int i)) _entries[i].Int = value;
    }

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool, out int i)) _entries[i].Value = value ? 1f : 0f;
    }

    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger, out int i)) _entries[i].Value = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger, out int i)) _entries[i].Value = 0f;
    }

    /// <summary>Reads any parameter as a number (bools and triggers as 0/1). Unknown names warn once and read 0.</summary>
    internal bool TryRead(string name, out AnimatorParameterType type, out float value)
    {
        if (Lookup(name, out int i))
        {
            type = _entries[i].Type;
            value = type == AnimatorParameterType.Int ? _entries[i].Int : _entries[i].Value;
            return true;
        }
        WarnOnce(name, $"Animator '{OwnerName}': parameter '{name}' does not exist");
        type = default;
        value = 0f;
        return false;
    }

    /// <summary>Clears a trigger without a warning if the name is not a trigger (used when a transition fires).</summary>
    internal void Consume(string name)
    {
        if (Lookup(name, out int i) && _entries[i].Type == AnimatorParameterType.Trigger) _entries[i].Value = 0f;
    }

    private bool Find(string name, AnimatorParameterType wanted, out int i)
    {
        if (!Lookup(name, out i))
        {
            WarnOnce(name, $"Animator '{OwnerName}': parameter '{name}' does not exist");
            return false;
        }
        if (_entries[i].Type != wanted)
        {
            WarnOnce(name, $"Animator '{OwnerName}': parameter '{name}' is a {_entries[i].Type}, not a {wanted}");
            return false;
        }
        return true;
    }

    private void WarnOnce(string name, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name)) Log.Warning(message);
    }
}
