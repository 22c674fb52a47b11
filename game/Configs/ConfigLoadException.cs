namespace Quorvel.Glimmoth.Configs;

/// <summary>The configuration could not be loaded: every problem found, one a line, each naming its file and field.</summary>
public sealed class ConfigLoadException : Exception
{
    public IReadOnlyList<string> Problems { get; }

    public ConfigLoadException(IReadOnlyList<string> problems)
        : base("The configuration is not valid:" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p)))
    {
        Problems = problems;
    }
}
