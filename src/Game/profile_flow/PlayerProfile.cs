using System.Globalization;

namespace Countersteer.Game;

/// <summary>
/// The keys of the player's profile in the preference store. A missing key reads 0, 0.0 or "".
/// Components read a key when they need it and write a change at once; nothing caches them.
/// </summary>
public static class PlayerProfile
{
    /// <summary>int: the balance; every change is a read–modify–write (<see cref="PlayerMoney"/>).</summary>
    public const string Money = "money";
    /// <summary>int: 3 or less (or absent) makes the menu run the first-run set-up, which stores 4.</summary>
    public const string FirstRun = "FirstRun";
    public const int FirstRunDone = 4;
    /// <summary>int: the car driven in levels, online and on the highway; 0 at every menu start.</summary>
    public const string CarSelectedIndex = "car_selected_index";
    /// <summary>int: the garage carousel's start position; nothing writes it.</summary>
    public const string SlectedCarId = "slected_car_id";
    /// <summary>int: level index within the current world, or the parking level number.</summary>
    public const string CurrentSelectedLevel = "current_selected_level";
    /// <summary>int: 1 = the next world or map scene starts in free roam; anything else = career level.</summary>
    public const string FreeRoam = "FREEROAM";
    /// <summary>int: non-zero opens the city map; nothing writes it.</summary>
    public const string CityMap = "city_map";
    /// <summary>int: highway mode, 0 one-way, 1 two-way, 2 time attack, 3 bomb.</summary>
    public const string SelectedModeIndex = "SelectedModeIndex";
    /// <summary>int: the highway game's own car choice, 0 before each highway run.</summary>
    public const string SelectedPlayerCarIndex = "SelectedPlayerCarIndex";
    /// <summary>int: 1 = the personalised-advertising toggle shows on; nothing writes it.</summary>
    public const string PersonalizedAds = "personalized_ads";
    /// <summary>int: advertising consent, 1 = given; counts only when present and 1.</summary>
    public const string UserConsent = "userConsent";
    /// <summary>int: stored as 0 by the no-advertising purchase; not read.</summary>
    public const string NoAds = "no_ads";
    /// <summary>int: 1 once the social or the rating reward was taken; not read.</summary>
    public const string ShowSocial = "show_social";
    public const string ShowRating = "show_rating";

    // Lobby choices (RoomChoiceKeys) and the room browser's stored, unread choices.
    public const string MultiplayerPlayerName = "MultiplayerPlayerName";
    public const string MultiplayerRandomRoom = "MultiplayerRandomRoom";
    public const string MultiplayerPrivateRoom = "MultiplayerPrivateRoom";
    public const string MultiplayerPrivateRoomName = "MultiplayerPrivateRoomName";
    public const string MultiplayerOption = "MultiplayerOption";
    public const string PlayerName = "PlayerName";
    public const string RoomName = "RoomName";

    // The highway car's set-up: keys without a car index, written by nothing.
    public const string HighwayCarColor = "car_color";
    public const string HighwayCarWheels = "car_wheels";
    public const string HighwayFrontCamber = "front_camber";
    public const string HighwayRearCamber = "rear_camber";
    public const string HighwayFrontDistance = "front_distance";
    public const string HighwayRearDistance = "rear_distance";

    /// <summary>A family key: the prefix followed by the index in decimal, without padding.</summary>
    public static string Family(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);
}
