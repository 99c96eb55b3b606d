namespace Engine;

/// <summary>
/// Named parameters (bool, float, int, trigger) and layer weights that the renderer reads to pose
/// a character. Layer 0 is the base layer.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, bool> bools = new();
    readonly HashSet<string> triggers = new();
    readonly List<string> layerNames = new() { "Base Layer" };
    readonly List<float> layerWeights = new() { 1f };

    public string ControllerName { get; set; } = "";

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public int AddLayer(string name, float weight = 0f)
    {
        int i = layerNames.IndexOf(name);
        if (i >= 0) return i;
        layerNames.Add(name);
        layerWeights.Add(weight);
        return layerNames.Count - 1;
    }

    public int LayerCount => layerNames.Count;
    public int GetLayerIndex(string name) => layerNames.IndexOf(name);
    public float GetLayerWeight(int index) => index >= 0 && index < layerWeights.Count ? layerWeights[index] : 0f;
    public void SetLayerWeight(int index, float weight) { if (index >= 0 && index < layerWeights.Count) layerWeights[index] = weight; }
}
