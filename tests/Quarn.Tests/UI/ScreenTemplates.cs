using System.Text.Json.Nodes;
using static QuarnTests.Support.TemplateJson;

namespace QuarnTests.UI;

/// <summary>
/// Small templates of the shape the content ships: a root component naming its parts by path, a hidden dimming
/// "Cover", and a "Body" on the root's centre. Popup bodies are 300 × 200 (screen x 75..375, y 300..500 on the
/// 450 × 800 screen); panel bodies fill the 450 × 800 canvas.
/// </summary>
public static class ScreenTemplates
{
    public static JsonObject DimCover() => Obj("Cover", false, Fill(), Image("#00000000"), C("Cover"));

    public static string BlockCover() => Template(Obj("Cover", Fill(), Image("#FF00FFFF"), C("Cover")));

    public static string GeneralPopup(string name = "GeneralPopup", bool active = true) => Template(Obj(name, active,
        Fill(),
        C("GeneralPopup", new JsonObject
        {
            ["cover"] = Ref("Cover"),
            ["bodyRect"] = Ref("Body"),
            ["okButton"] = Ref("Body/OkButton"),
            ["popupImage"] = Ref("Body/Picture"),
            ["titleLabel"] = Ref("Body/Title"),
            ["descLabel"] = Ref("Body/Description"),
            ["okButtonLabel"] = Ref("Body/OkButton/Label"),
        }),
        DimCover(),
        Obj("Body", Centre(300, 200), Image("#FFFFFFFF"),
            Obj("Title", At(0.5f, 1, 0, -10, 280, 40), Rich("")),
            Obj("Description", Centre(280, 60), Rich("")),
            Obj("Picture", Centre(40, 40, 0, 40), Image("#FFFFFFFF", raycast: false)),
            Obj("OkButton", At(0.5f, 0, 0, 10, 200, 50), Image("#00AA00FF"), C("Button"),
                Obj("Label", Fill(), Rich("OK"))))));

    public static string AdMultiplierPopup() => Template(Obj("AdMultiplierPopup",
        Fill(),
        C("AdMultiplierPopup", new JsonObject
        {
            ["cover"] = Ref("Cover"),
            ["bodyRect"] = Ref("Body"),
            ["timerText"] = Ref("Body/Timer"),
            ["watchButton"] = Ref("Body/Watch"),
            ["closeButton"] = Ref("Body/Close"),
        }),
        DimCover(),
        Obj("Body", Centre(300, 200), Image("#FFFFFFFF"),
            Obj("Timer", Centre(200, 40, 0, 40), Rich("")),
            Obj("Watch", At(0.5f, 0, 0, 10, 200, 50), Image("#FFAA00FF"), C("Button")),
            Obj("Close", At(1, 1, -5, -5, 40, 40), Image("#AA0000FF"), C("Button")))));

    /// <summary>A popup of component <paramref name="type"/>; with no cover when <paramref name="cover"/> is false.</summary>
    public static string Popup(string name, string type, bool cover = true)
    {
        var fields = new JsonObject { ["bodyRect"] = Ref("Body") };
        if (cover)
            fields["cover"] = Ref("Cover");
        var root = Obj(name, Fill(), C(type, fields), Obj("Body", Centre(300, 200), Image("#FFFFFFFF"),
            Obj("Close", At(1, 1, -5, -5, 40, 40), Image("#AA0000FF"), C("Button", new JsonObject
            {
                ["OnClick"] = new JsonArray(new JsonObject { ["object"] = "", ["component"] = type, ["method"] = "OnCloseClick" }),
            }))));
        if (cover)
            ((JsonArray)root["children"]!).Insert(0, DimCover());
        return Template(root);
    }

    /// <summary>A full-screen panel of component <paramref name="type"/>; with no cover when <paramref name="cover"/> is false.</summary>
    public static string Panel(string name, string type, bool cover = true)
    {
        var fields = new JsonObject { ["bodyRect"] = Ref("Body") };
        if (cover)
            fields["cover"] = Ref("Cover");
        var root = Obj(name, Fill(), C(type, fields), Obj("Body", Centre(450, 800), Image("#3366CCFF")));
        if (cover)
            ((JsonArray)root["children"]!).Insert(0, DimCover());
        return Template(root);
    }
}
