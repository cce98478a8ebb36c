// The desktop host is being built; for now it only reports that.
Console.WriteLine("Nova Sortie");
