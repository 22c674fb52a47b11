using System.Reflection;
using BenchmarkDotNet.Running;
using Glimmoth.Bench;

// Two kinds of benchmark live here: BenchmarkDotNet classes (run with --filter), and frame-cost programs
// that drive whole scenes and print their own figures (run by name: `frames <name>`).
if (args.Length > 0 && args[0] == "frames")
{
    var programs = typeof(IFrameCostProgram).Assembly.GetTypes()
        .Where(t => typeof(IFrameCostProgram).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IFrameCostProgram)Activator.CreateInstance(t)!)
        .OrderBy(p => p.Name, StringComparer.Ordinal)
        .ToList();
    var chosen = args.Length > 1 ? programs.Where(p => p.Name == args[1]).ToList() : programs;
    if (chosen.Count == 0)
    {
        Console.Error.WriteLine($"No frame-cost program '{args[1]}'. Known: {string.Join(", ", programs.Select(p => p.Name))}");
        return 2;
    }
    foreach (var p in chosen)
    {
        Console.WriteLine($"== {p.Name}: {p.Description}");
        p.Run(args.Skip(2).ToArray());
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
return 0;
