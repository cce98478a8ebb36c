using System.Reflection;
using NovaSortie.Bench;

// Runs one performance scenario by name and prints its figures, one "figure value unit" per line.
var scenarios = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IScenario)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name)
    .ToList();

var name = args.FirstOrDefault();
var scenario = scenarios.FirstOrDefault(s => s.Name == name);
if (scenario is null)
{
    Console.Error.WriteLine($"usage: NovaSortie.Bench NAME   (one of: {string.Join(", ", scenarios.Select(s => s.Name))})");
    return 2;
}
scenario.Run(new Report(Console.Out));
return 0;
