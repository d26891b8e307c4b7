namespace Ironyard.Bench;

/// <summary>
/// Our own small benchmark runner: each benchmark is a class implementing <see cref="IBenchmark"/>,
/// found by reflection. It warms up, measures with Stopwatch over many iterations and prints a table.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME [args] | all");
            foreach (var b in all)
                Console.WriteLine($"  {b.Name,-20} {b.Description}");
            return args.Length == 0 ? 1 : 0;
        }

        var rest = args.Skip(1).ToArray();
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark named '{args[0]}' (try 'list')");
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(rest);
        }
        return 0;
    }
}
