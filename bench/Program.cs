using System.Reflection;

namespace Bench;

// dotnet run -c Release --project bench [-- name-filter]
public static class Program
{
    public static int Main(string[] args)
    {
        string filter = args.Length > 0 ? args[0] : "";
        var benches = new List<IBenchmark>();
        foreach (var t in Assembly.GetExecutingAssembly().GetTypes())
            if (!t.IsAbstract && typeof(IBenchmark).IsAssignableFrom(t))
                benches.Add((IBenchmark)Activator.CreateInstance(t)!);
        benches.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        int ran = 0;
        foreach (var b in benches)
        {
            if (filter.Length > 0 && !b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            Console.WriteLine("== " + b.Name);
            Engine.Log.ToConsole = false;
            Engine.Runtime.ResetAll();
            b.Run();
            Engine.Runtime.ResetAll();
            ran++;
        }
        Console.WriteLine(ran + " benchmark(s) run");
        // a benchmark that checks a promise (LongRun) fails the run through the exit code
        return Environment.ExitCode;
    }
}
