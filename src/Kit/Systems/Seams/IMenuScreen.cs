namespace Gloam.Systems;

/// <summary>The in-game menu as the game manager sees it: whether options are open, and its tagged panels.</summary>
public interface IMenuScreen
{
    bool OptionsShown { get; }
    void ShowPanel(string panel);
}
