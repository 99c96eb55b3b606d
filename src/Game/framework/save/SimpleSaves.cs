using System.Text.Json.Serialization;

namespace Halvorn;

/// <summary>A record holding one whole number.</summary>
public class SimpleIntSave : ISaveObject
{
    public int value;

    [JsonIgnore]
    public int Value { get => value; set => this.value = value; }

    public void Flush() { }
}

/// <summary>A record holding one number.</summary>
public class SimpleFloatSave : ISaveObject
{
    public float value;

    [JsonIgnore]
    public float Value { get => value; set => this.value = value; }

    public void Flush() { }
}
