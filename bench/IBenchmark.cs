namespace Bench;

/// <summary>One benchmark; found by the runner by reflection. Run prints its own figures.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run();
}
