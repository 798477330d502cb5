namespace Workshop.Input;

/// <summary>Something that takes the system back key (Escape on the desktop) while it is on top.</summary>
public interface IAndroidBackButtonHandler
{
    void HandleAndroidBackButton();
}
