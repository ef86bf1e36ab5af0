using SkiaSharp;
using Trundex.Content.Imaging;

// Writes the packaged picture targets: dotnet run --project tools/TargetPictures -- src/Trundex.App/StreamingAssets
var folder = args.Length > 0 ? args[0] : "src/Trundex.App/StreamingAssets";
Directory.CreateDirectory(folder);
var panda = TargetArt.Panda().ToTexture("Panda");
var path = Path.Combine(folder, TargetArt.PandaFile);
var info = new SKImageInfo(panda.Width, panda.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
using (var bitmap = new SKBitmap(info))
{
    System.Runtime.InteropServices.Marshal.Copy(panda.Pixels, 0, bitmap.GetPixels(), panda.Pixels.Length);
    using var image = SKImage.FromBitmap(bitmap);
    using var data = image.Encode(SKEncodedImageFormat.Jpeg, 92);
    using var file = File.Create(path);
    data.SaveTo(file);
}
Console.WriteLine($"{path}: {new FileInfo(path).Length} bytes");
