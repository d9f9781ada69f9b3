namespace Game;

/// <summary>
/// Where an ad is asked for. The ad and analytics side receives the member's name in lower case, so names are
/// data: "Upgrage_Button" is spelt as that side knows it. The numbers are stored in scenes and templates.
/// </summary>
public enum AdsPlacement
{
    Unset = 0,
    Settings_Button = 1,
    Game_Gem_Reward_Button = 101,
    Game_Booster_Auto_Click = 102,
    Game_Break = 103,
    Stage_Next_Button = 201,
    Upgrade_Popup_Open = 301,
    Upgrade_Popup_Close = 302,
    Upgrage_Button = 303,
}
