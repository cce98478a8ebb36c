using System.Reflection;
using NovaSortie.Bench;

// Runs one performance scenario by name and prints its figures, one "figure value unit" per line.
var scenarios = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IScenario)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name)
    .ToList();

var names = string.Join(", ", scenarios.Select(s => s.Name));
if (args is not [var name])
{
    Console.Error.WriteLine($"nova-sortie-bench: give one scenario name (one of: {names})");
    return 2;
}
var scenario = scenarios.FirstOrDefault(s => s.Name == name);
if (scenario is null)
{
    Console.Error.WriteLine($"nova-sortie-bench: there is no scenario named \"{name}\" (one of: {names})");
    return 2;
}
try
{
    scenario.Run(new Report(Console.Out));
}
catch (Exception e) when (e is FileNotFoundException or InvalidOperationException or TimeoutException)
{
    // What a scenario needs and cannot have (a program not built, no X server): one line, not a trace.
    Console.Error.WriteLine($"nova-sortie-bench: {name}: {e.Message}");
    return 1;
}
return 0;
