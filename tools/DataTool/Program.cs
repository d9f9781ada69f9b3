using DataTool;

// The game's asset classes are the tool's main work: load their assembly before any file names one.
_ = typeof(Game.FactoryConfig).Assembly;

// dotnet run --project tools/DataTool -- <file.asset.json> <operation> [options] < table.tsv
return DataToolCommand.Run(args, Console.In, Console.IsInputRedirected, Console.Out, Console.Error, DataTool.Clipboard.Read);
