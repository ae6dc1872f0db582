using Ringside.Engine;

namespace Ringside.Game.Online;

/// <summary>What the player reads about the connection: one plain sentence, and once the online fight cannot go on, the button back to the main menu.</summary>
public sealed class OnlineNotice
{
    public const string OtherPlayerLeft = "The other player left";
    public const string ConnectionLost = "Connection lost";
    public const string FighterTaken = "Another player has taken your fighter";
    public const string FighterNeverCame = "The other player never handed your fighter over";
    public const string NoRoom = "The server has no room free for a match";
    public const string PressAgainToLeave = "Press Esc again to leave the match";
    public const string OtherWantsRematch = "The other player wants a rematch";

    public static string CantReach(string address) => "Can't reach the server at " + address;

    public static string Connecting(string address) => "Connecting to the server at " + address;

    public static string Refused(string reason) => "The server turned the game away: " + reason;

    /// <summary>The panel with the sentence and the button.</summary>
    public GameObject Panel = null!;

    public Text Sentence = null!;

    /// <summary>The button back to the main menu.</summary>
    public Button WayOut = null!;

    /// <summary>The online fight is over for good: only the way out is left.</summary>
    public bool Final { get; private set; }

    public string? Shown => Panel.ActiveSelf ? Sentence.Content : null;

    /// <summary>A passing word, without the way out; a final notice stays.</summary>
    public void Say(string sentence)
    {
        if (Final) return;
        Show(sentence);
        WayOut.GameObject.SetActive(false);
    }

    /// <summary>The online fight cannot go on: the sentence stays, with the button back to the main menu, which takes the focus.</summary>
    public void End(string sentence)
    {
        if (Final) return;
        Final = true;
        Show(sentence);
        WayOut.GameObject.SetActive(true);
        WayOut.Select();
    }

    public void Hide()
    {
        if (!Final) Panel.SetActive(false);
    }

    void Show(string sentence)
    {
        Sentence.Content = sentence;
        Panel.SetActive(true);
    }
}
