namespace Kerbside.Frontend;

/// <summary>The smallest menu variant: its play button asks for the main-menu ad, then loads "Pause".</summary>
public class MainMenuScripts : Behaviour
{
    public void MainMenuPlay()
    {
        AdsLoader.instance.MainMenu_Ads();
        SceneManager.LoadSceneAsync(SceneNames.Pause);
    }
}
