namespace Glimmoth.Bench;

/// <summary>A benchmark that runs a whole scene for many frames and prints its own figures.</summary>
public interface IFrameCostProgram
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}
