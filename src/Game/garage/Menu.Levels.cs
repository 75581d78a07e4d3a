namespace Game.garage;

// The campaign list's hooks in the garage's start.
public sealed partial class Menu
{
    public MenuLevelController? levelController;

    partial void GrantPendingLevelPrize() =>
        (levelController ??= FindObjectOfType<MenuLevelController>())?.GiveSpecialPrizeAndChangeLevelIfPlayerWon();
}
