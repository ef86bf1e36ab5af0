using System.Security.Cryptography;

namespace Trundex.Platform.Cloud;

/// <summary>
/// Pictures fetched from the recognition service, kept in a folder as "fetched-KEY-HASH.EXT":
/// HASH is the SHA-256 of the contents, checked each time the file is used, so a damaged or
/// changed file is never taken for the picture.
/// </summary>
public static class PictureCache
{
    public const string Prefix = "fetched-";

    /// <summary>The kept picture of this key whose contents match its hash; damaged ones are deleted. Null when there is none.</summary>
    public static string? Find(string folder, string key)
    {
        if (!Directory.Exists(folder)) return null;
        foreach (var file in Directory.EnumerateFiles(folder, Prefix + key + "-*"))
        {
            var info = new FileInfo(file);
            if (info.LinkTarget is not null) continue; // never read through a planted link
            var stem = Path.GetFileNameWithoutExtension(file);
            var ext = Path.GetExtension(file);
            if (ext is not (".png" or ".jpg")) continue;
            var hash = stem[(Prefix.Length + key.Length + 1)..];
            if (hash.Length == 64 && Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))) == hash) return file;
            File.Delete(file);
        }
        return null;
    }

    /// <summary>Writes the picture under its key and hash (beside, then moved in: a link at the name is replaced, not followed); its path.</summary>
    public static string Keep(string folder, string key, byte[] picture)
    {
        Directory.CreateDirectory(folder);
        var png = picture.Length > 4 && picture[0] == 0x89 && picture[1] == (byte)'P';
        var file = Path.Combine(folder, $"{Prefix}{key}-{Convert.ToHexStringLower(SHA256.HashData(picture))}{(png ? ".png" : ".jpg")}");
        var part = file + ".part";
        File.Delete(part);
        using (var f = new FileStream(part, FileMode.CreateNew, FileAccess.Write)) f.Write(picture);
        File.Move(part, file, overwrite: true);
        return file;
    }
}
