namespace Bench;

/// <summary>A benchmark suite; found by reflection, run by name.</summary>
public interface ISuite
{
    string Name { get; }
    bool NeedsScreen => false;
    void Run(Report report);
}
