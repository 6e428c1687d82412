using Boltwork.Gallery.Hosting;

return await GalleryServer.RunAsync(args);

/// <summary>The executable's entry; everything else lives in <see cref="GalleryServer"/>.</summary>
public partial class Program;
