namespace Kerbside.Services.CrossPromo;

/// <summary>
/// Where one cross-promotion keeps its files, all directly in the data folder: the list exactly as
/// downloaded, and one picture per app (index from 0) exactly as downloaded. Pictures are decoded on
/// use, within the pixel limit of the settings.
/// </summary>
public sealed class CrossPromoFiles
{
    /// <summary>The cached list's file name.</summary>
    public readonly string descriptorFileName;
    readonly string _picturePrefix;

    public CrossPromoFiles(string descriptorFileName, string picturePrefix)
    {
        this.descriptorFileName = descriptorFileName;
        _picturePrefix = picturePrefix;
    }

    public string GetSettingsFilePath() => Path.Combine(Application.persistentDataPath, descriptorFileName);

    public bool ConfigFileExists() => File.Exists(GetSettingsFilePath());

    public string GetImagePath(int index) => Path.Combine(Application.persistentDataPath, _picturePrefix + index + ".png");

    /// <summary>The picture in the file decoded, or null when it is missing or does not decode (said on the console).</summary>
    public Texture2D? LoadPNG(string filePath)
    {
        var bytes = DataFiles.ReadBytes(filePath, "SelfCrossPromo");
        if (bytes == null) return null;
        var tex = PictureDecoder.Decode(bytes, GameSettings.Current.crossPromoMaxPicturePixels, out string? why);
        if (tex == null)
        {
            Debug.Log($"SelfCrossPromo: {Path.GetFileName(filePath)} is not used: {why}.");
            return null;
        }
        tex.name = "crosspromo:" + Path.GetFileName(filePath);
        return tex;
    }

    /// <summary>A sprite of the whole texture (a promoted app's picture is drawn whole, kept to its shape).</summary>
    public static Sprite SpriteFromTex2d(Texture2D tex) => new(tex) { name = tex.name };

    public Sprite? GetSprite(int index) => LoadPNG(GetImagePath(index)) is { } tex ? SpriteFromTex2d(tex) : null;
}

/// <summary>The full-screen promotion window's files.</summary>
public static class FullscreenCrossPromoUtils
{
    public const string MORE_APPS_FILENAME = "FullscreenCrossPromo.json";
    public static readonly CrossPromoFiles Files = new(MORE_APPS_FILENAME, "FullscreenCrossPromotion");

    public static string GetSettingsFilePath() => Files.GetSettingsFilePath();
    public static bool ConfigFileExists() => Files.ConfigFileExists();
    public static string GetImagePath(int index) => Files.GetImagePath(index);
    public static Texture2D? LoadPNG(string filePath) => Files.LoadPNG(filePath);
    public static Sprite SpriteFromTex2d(Texture2D tex) => CrossPromoFiles.SpriteFromTex2d(tex);
    public static Sprite? GetSprite(int index) => Files.GetSprite(index);
}

/// <summary>The main menu's promotion panel's files.</summary>
public static class SelfCrossPromoUtils
{
    public const string DescriptorFileName = "Promoshelf_SelfCrossPromo.json";
    public static readonly CrossPromoFiles Files = new(DescriptorFileName, "SelfCrossPromo_");

    public static string GetSettingsFilePath() => Files.GetSettingsFilePath();
    public static bool ConfigFileExists() => Files.ConfigFileExists();
    public static string GetImagePath(int index) => Files.GetImagePath(index);
    public static Texture2D? LoadPNG(string filePath) => Files.LoadPNG(filePath);
    public static Sprite SpriteFromTex2d(Texture2D tex) => CrossPromoFiles.SpriteFromTex2d(tex);
    public static Sprite? GetSprite(int index) => Files.GetSprite(index);
}
