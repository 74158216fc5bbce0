namespace Dunefall.Content;

/// <summary>A component with rules of its own that loading checks; each problem names the field it concerns.</summary>
public interface IContentChecked
{
    void CheckContent(Action<string, string> report);
}
