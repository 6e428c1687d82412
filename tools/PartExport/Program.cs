using Boltwork.PartExport;

// Writes the part catalogue's looks as glTF, by default over the copy the gallery's web pages serve.
var output = args.Length > 0 ? args[0] : PartExporter.DefaultOutput;
if (args.Length > 1)
{
    Console.Error.WriteLine("Usage: dotnet run --project tools/PartExport [output.gltf]");
    return 2;
}
File.WriteAllText(output, PartExporter.Export());
Console.WriteLine($"Wrote {output}");
return 0;
