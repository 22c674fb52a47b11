namespace Zanthope.Common.Modules;

/// <summary>The module registry: the container of the framework modules' contracts.</summary>
public static class Modules
{
    public static Zanthope.Common.Container All = new();

    static Modules()
    {
        ContractRegistries.Add(static () => All = new Zanthope.Common.Container());
    }
}
