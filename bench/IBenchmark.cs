namespace Ironyard.Bench;

/// <summary>A benchmark the runner can list and run by name: `dotnet run -c Release --project bench -- NAME`.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}
