// Placeholder until the benchmark harness lands.
Console.WriteLine("no benchmarks yet");
