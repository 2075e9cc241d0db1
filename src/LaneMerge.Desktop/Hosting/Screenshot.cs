using Raylib_cs;

namespace LaneMerge.Desktop.Hosting;

/// <summary>Saves what the window shows as a PNG at the given path (raylib's own screenshot keeps only the file name).</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // Written beside under a name of its own (the encoder goes by the extension), then renamed into place:
        // a link at the name is replaced, never written through.
        string temp = Path.Combine(dir ?? ".", "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp" + Path.GetExtension(full));
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, temp))
            {
                return false;
            }

            File.Move(temp, full, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(img);
            File.Delete(temp);
        }
    }
}
