/*
 * Draws two pictures through TargetArt and saves each as a JPEG in the chosen folder, replacing
 * files of the same name.
 */
using SkiaSharp;
using Trundex.Content.Imaging;

// Writes the packaged picture targets: dotnet run --project tools/TargetPictures -- src/Trundex.App/StreamingAssets
var folder = args.Length > 0 ? args[0] : "src/Trundex.App/StreamingAssets";
Directory.CreateDirectory(folder);
Write(TargetArt.Panda().ToTexture("Panda"), Path.Combine(folder, TargetArt.PandaFile));
Write(TargetArt.Poster().ToTexture("Poster"), Path.Combine(folder, TargetArt.PosterFile));

static void Write(Trundex.Engine.Rendering.Texture2D picture, string path)
{
    // The layout must match the texture's bytes, four per pixel in RGBA order, because the pixels
    // are copied in as they are.
    var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    using (var bitmap = new SKBitmap(info))
    {
        System.Runtime.InteropServices.Marshal.Copy(picture.Pixels, 0, bitmap.GetPixels(), picture.Pixels.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 92);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
    // The size is read after the block above has closed the file, so all bytes are counted.
    Console.WriteLine($"{path}: {new FileInfo(path).Length} bytes");
}
