// Prints the exact line StartupScenario waits for as its baseline.
Console.WriteLine("Hello, world.");
