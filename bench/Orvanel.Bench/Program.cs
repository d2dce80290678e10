using Orvanel.Bench;

// Figures for the README and the notes; nothing here asserts a time.
var only = args.Length > 0 ? args[0] : "all";
if (only == "bare-window") return RenderBench.BareWindow();
Console.WriteLine($"Orvanel benchmarks ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
if (only is "all" or "foundation") FoundationBench.Run();
if (only is "all" or "questions") QuestionBench.Run();
if (only is "all" or "board") BoardBench.Run();
if (only is "all" or "game") GameBench.Run();
if (only is "all" or "render") RenderBench.Run(args.Length > 1 ? args[1] : null, args.Length > 2 ? args[2] : null);
return 0;
