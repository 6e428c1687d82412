using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Models;

// Sharing a car as text: a code on the clipboard, a saved-car file written out or dropped onto the
// window. The text is the stored envelope of a saved model; whatever comes in goes through the shared
// reader's limits, then through the same checks as any load (the inventory, the confirmation).
public sealed partial class ModelsManager
{
    public const string SavedCarFileExtension = ".boltcar";
    public const string ExportFolderName = "cars";

    public const string CodeCopiedText = "Car code copied. Paste it anywhere to share your car; Paste code loads it.";
    public const string NothingToShareText = "Your car has no parts to share yet.";
    public const string NotACarCodeText = "That is not a car code.";
    public const string CodeTooLargeText = "That car is too large to load.";
    public const string NewerCodeText = "That car was made with a newer version of the game.";
    public const string NotInBuildModeText = "Go back to Build to load a car.";

    /// <summary>The car's stored text, as a saved model would hold it; null for an empty car.</summary>
    public string? CurrentCarText()
    {
        if (!car.Exists() || !car!.carBody.Exists() || car.carBody!.ChildCount == 0) return null;
        return ModelSerializer.SerializeModel(car.Save());
    }

    /// <summary>"Copy code": the car's text onto the clipboard.</summary>
    public void CopyCarCode()
    {
        var text = CurrentCarText();
        if (text == null)
        {
            ShowNotice(NothingToShareText, NoticeKind.Problem);
            return;
        }
        Clipboard.SetText(text);
        ShowNotice(CodeCopiedText, NoticeKind.Done);
    }

    /// <summary>"Paste code": the clipboard's text loaded as a car.</summary>
    public void PasteCarCode() => LoadSharedText(Clipboard.GetText());

    /// <summary>"Export": the car's text written as a saved-car file into the data folder; returns its path, or null.</summary>
    public string? ExportCar()
    {
        var text = CurrentCarText();
        if (text == null)
        {
            ShowNotice(NothingToShareText, NoticeKind.Problem);
            return null;
        }
        try
        {
            var folder = Path.Combine(DataFolder.Path, ExportFolderName);
            Directory.CreateDirectory(folder);
            var name = "car-" + Engine.WallTime.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var path = WriteNewFile(folder, name, text);
            ShowNotice("Your car is saved as " + Path.GetFileName(path) + " in the game's " + ExportFolderName + " folder:\n" + folder, NoticeKind.Done);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Warning($"The car could not be exported: {e.Message}");
            ShowNotice("Your car could not be saved as a file.", NoticeKind.Problem);
            return null;
        }
    }

    /// <summary>
    /// Writes the text into a file of the name that no file has yet ("car-…", then "car-…-2" and on),
    /// taken by creating it, so that an export never overwrites one made in the same second, by this
    /// game or another copy of it.
    /// </summary>
    private static string WriteNewFile(string folder, string name, string text)
    {
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, (n == 1 ? name : name + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)) + SavedCarFileExtension);
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            }
            catch (IOException) when (File.Exists(path))
            {
                continue;
            }
            using (file)
            using (var writer = new StreamWriter(file))
                writer.Write(text);
            return path;
        }
    }

    /// <summary>A dropped file is being read; drops meanwhile are ignored.</summary>
    private bool readingDroppedFile;

    /// <summary>
    /// A file dropped onto the window, loaded as a car. It is read away from the main thread, so
    /// that a slow disk never holds a frame, and only as far as a car's text can go; only a file
    /// that says how long it is gets opened at all: devices, pipes and the system's live files
    /// report no length (and /dev/zero or a pipe would otherwise be read without end).
    /// </summary>
    public void LoadSavedCarFile(string path)
    {
        if (readingDroppedFile) return;
        readingDroppedFile = true;
        var dispatcher = Engine.Dispatcher;
        _ = Task.Run(() =>
        {
            var (text, refusal) = ReadDroppedFile(path);
            dispatcher.Post(() =>
            {
                readingDroppedFile = false;
                if (IsDestroyed) return;
                if (refusal != null) DisplayInformationPopup(refusal);
                else LoadSharedText(text);
            });
        });
    }

    /// <summary>The text of a dropped file, or null with the message that says why not. Any thread.</summary>
    internal static (string? Text, string? Refusal) ReadDroppedFile(string path)
    {
        long limit = SharedModelText.MaxTextChars * 4L;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0) return (null, NotACarCodeText);
            if (info.Length > limit) return (null, CodeTooLargeText);
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            if (!file.CanSeek) return (null, NotACarCodeText);
            // The file may have grown since it was measured: never more than the limit is read.
            var bytes = new byte[(int)Math.Min(info.Length, limit) + 1];
            int filled = 0, read;
            while (filled < bytes.Length && (read = file.Read(bytes, filled, bytes.Length - filled)) > 0) filled += read;
            if (filled > limit) return (null, CodeTooLargeText);
            using var text = new StreamReader(new MemoryStream(bytes, 0, filled), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return (text.ReadToEnd(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DevLog.Warning($"A dropped file could not be read: {e.Message}");
            return (null, NotACarCodeText);
        }
    }

    /// <summary>Loads a car from outside text; a text that is not a car, or too large a one, is refused with a message.</summary>
    public void LoadSharedText(string? text)
    {
        var builder = GameManager.Instance?.carBuilder;
        if (builder != null && !builder.isBuilding)
        {
            DisplayInformationPopup(NotInBuildModeText);
            return;
        }
        var model = ReadShared((text ?? "").Trim(), out var refusal);
        if (model == null)
        {
            DisplayInformationPopup(refusal!);
            return;
        }
        LoadModel(new ModelInfo { modelData = model, fromOutside = true });
    }

    /// <summary>The model of an outside text, or null with the message that says why not.</summary>
    public static ModelData? ReadShared(string text, out string? refusal)
    {
        refusal = null;
        try
        {
            if (text.Length > 0) return SharedModelText.Read(text);
        }
        catch (ModelTooLarge e)
        {
            DevLog.Warning("A shared car was refused: " + e.Message);
            refusal = CodeTooLargeText;
            return null;
        }
        catch (UnsupportedModelVersion)
        {
            DevLog.Info("Model version not supported.");
            refusal = NewerCodeText;
            return null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException or ArgumentException)
        {
            DevLog.Info("A shared text is not a car: " + e.Message);
        }
        refusal = NotACarCodeText;
        return null;
    }
}
