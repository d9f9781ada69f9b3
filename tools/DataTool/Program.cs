using DataTool;

// dotnet run --project tools/DataTool -- <file.asset.json> <operation> [options] < table.tsv
return DataToolCommand.Run(args, Console.In, Console.IsInputRedirected, Console.Out, Console.Error, Clipboard.Read);
