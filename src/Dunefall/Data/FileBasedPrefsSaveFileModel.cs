namespace Dunefall.Data;

/// <summary>The JSON layout of the old save file "saveData.txt"; read once by the migration.</summary>
public class FileBasedPrefsSaveFileModel
{
    public StringItem[]? StringData;
    public IntItem[]? IntData;
    public FloatItem[]? FloatData;
    public BoolItem[]? BoolData;
    /// <summary>Unsaved-changes flag of the old storage; ignored.</summary>
    public bool IsDirty;

    public class StringItem { public string? Key; public string? Value; }
    public class IntItem { public string? Key; public int Value; }
    public class FloatItem { public string? Key; public float Value; }
    public class BoolItem { public string? Key; public bool Value; }
}
