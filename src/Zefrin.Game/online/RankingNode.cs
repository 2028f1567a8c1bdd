using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>One row of the ranking window: the place (with a medal for the first three), the name as plain text, the distance, and the marker of the player's own row.</summary>
public sealed class RankingNode : Component
{
    /// <summary>Text id of the place: {0} the rank.</summary>
    public const int RankFormatId = 8302;

    /// <summary>Text id of the distance: {0} the distance in metres.</summary>
    public const int DistanceFormatId = 8303;

    public GameObject? myObject;
    public Text? rankText, distanceText, nameText;

    /// <summary>The medal picture, shown for the first three places with <see cref="medalSprites"/>[rank - 1].</summary>
    public Image? medal;
    public Sprite?[] medalSprites = Array.Empty<Sprite?>();

    public RankingData? Data { get; private set; }

    /// <summary>Fills the row. Names are shown exactly as the players chose them, never read as markup.</summary>
    public void Initialize(RankingData rankingData)
    {
        Data = rankingData;
        var words = this.Services().Words;
        myObject?.SetActive(rankingData.IsMy);
        if (rankText != null) rankText.Value = TextFormat.SafeFormat(words.Word(RankFormatId), rankingData.Rank);
        if (distanceText != null) distanceText.Value = NumberText.Distance(words.Word(DistanceFormatId), rankingData.Distance);
        if (nameText != null)
        {
            nameText.RichText = false;
            nameText.Value = rankingData.Name;
        }
        if (medal != null)
        {
            int i = rankingData.Rank - 1;
            bool hasMedal = i >= 0 && i < medalSprites.Length && medalSprites[i] != null;
            medal.GameObject.SetActive(hasMedal);
            if (hasMedal) medal.Sprite = medalSprites[i];
        }
    }
}
