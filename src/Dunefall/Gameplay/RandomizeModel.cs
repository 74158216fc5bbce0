using Dunefall.Engine;

namespace Dunefall.Gameplay;

/// <summary>Shows one of several decorative models, chosen from the level's seed so every play looks the same.</summary>
public class RandomizeModel : Component
{
    public SceneObject[] Models = [];

    public void Initialize(int num)
    {
        if (Models.Length == 0) return;
        var chosen = ((num % Models.Length) + Models.Length) % Models.Length;
        for (var i = 0; i < Models.Length; i++)
            if (Models[i]) Models[i].SetActive(i == chosen);
    }
}
