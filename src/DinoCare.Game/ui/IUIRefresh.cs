namespace DinoCare.Game;

/// <summary>A screen component that re-applies its texts when <see cref="UIManager.RefreshUI"/> runs after a language change.</summary>
public interface IUIRefresh
{
    /// <summary>Re-reads every text of the screen in the current language.</summary>
    void RefreshUI();
}
