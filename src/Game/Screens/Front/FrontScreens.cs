using Kiln;

/// <summary>The front screens under their names: the loading screen, the policy, the message and no-internet popups and the settings.</summary>
public static class FrontScreens
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MainController.MAIN_SCENE_NAME, _ => MainScene.Build());
        engine.Scenes.Register(PolicyAgreementController.POLICYAGREEMENT_SCENE_NAME, _ => PolicyAgreementController.Build());
        engine.Scenes.Register(PopupController.POPUP_SCENE_NAME, _ => PopupController.Build());
        engine.Scenes.Register(NoInternetPopupController.NOINTERNETPOPUP_SCENE_NAME, _ => NoInternetPopupController.Build());
        engine.Scenes.Register(SettingController.SETTING_SCENE_NAME, _ => SettingController.Build());
    }
}
