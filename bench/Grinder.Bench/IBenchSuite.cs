namespace Grinder.Bench;

/// <summary>A named group of measurements, run by <c>dotnet run -c Release --project bench/Grinder.Bench -- NAME</c>.</summary>
public interface IBenchSuite
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    void Run();
}
