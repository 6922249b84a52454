// Placeholder entry point until the command line lands.
Console.WriteLine("Emberfall: nothing to run yet.");
