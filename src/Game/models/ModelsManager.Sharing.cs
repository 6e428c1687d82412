using Boltwork.Game.Building;
using Boltwork.Game.Flow;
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
            DisplayInformationPopup(NothingToShareText);
            return;
        }
        Clipboard.SetText(text);
        DisplayInformationPopup(CodeCopiedText);
    }

    /// <summary>"Paste code": the clipboard's text loaded as a car.</summary>
    public void PasteCarCode() => LoadSharedText(Clipboard.GetText());

    /// <summary>"Export": the car's text written as a saved-car file into the data folder; returns its path, or null.</summary>
    public string? ExportCar()
    {
        var text = CurrentCarText();
        if (text == null)
        {
            DisplayInformationPopup(NothingToShareText);
            return null;
        }
        try
        {
            var folder = Path.Combine(DataFolder.Path, ExportFolderName);
            Directory.CreateDirectory(folder);
            var name = "car-" + Engine.WallTime.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, name + SavedCarFileExtension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, name + "-" + n + SavedCarFileExtension);
            File.WriteAllText(path, text);
            DisplayInformationPopup("Your car is saved as " + Path.GetFileName(path) + " in the game's " + ExportFolderName + " folder:\n" + folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Warning($"The car could not be exported: {e.Message}");
            DisplayInformationPopup("Your car could not be saved as a file.");
            return null;
        }
    }

    /// <summary>A file dropped onto the window: read (never more than a car's text can be) and loaded as a car.</summary>
    public void LoadSavedCarFile(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > SharedModelText.MaxTextChars * 4L)
            {
                DisplayInformationPopup(info.Exists ? CodeTooLargeText : NotACarCodeText);
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DevLog.Warning($"A dropped file could not be read: {e.Message}");
            DisplayInformationPopup(NotACarCodeText);
            return;
        }
        LoadSharedText(text);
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
