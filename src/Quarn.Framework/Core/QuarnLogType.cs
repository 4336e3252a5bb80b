namespace QuarnFramework;

/// <summary>
/// The category of a framework log line; its name starts the line. Mgr categories belong to the framework's
/// managers, Game categories to the game template's handlers. The values are fixed.
/// </summary>
public enum QuarnLogType
{
    MgrAds = 0,
    MgrIAP = 1,
    MgrFB = 2,
    MgrTracking = 3,
    MgrDownload = 4,
    MgrOnline = 5,
    MgrNotif = 6,
    MgrFirebase = 7,
    GameAds = 8,
    GameFirebase = 9,
    GameIAP = 10,
    GameNotif = 11,
    GameTracking = 12,
    GameFB = 13,
    GameDebug = 14,
    GameShare = 15,
    GameOnline = 16,
}
