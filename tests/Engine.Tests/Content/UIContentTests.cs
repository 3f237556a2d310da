/*
 * Follows UI settings from a JSON file through Templates.Load and Templates.Instantiate to the
 * finished copy. The test writes Panel.json to a temporary folder, points ContentSystem.Root at
 * it, and checks the copy's components. Root is static, so it has to be set before loading and put
 * back afterwards.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.UI;

namespace Pebblix.Engine.Tests.Content;

// UI settings live in properties; content must still read them and instancing must copy them.
public class UIContentTests
{
    [Fact]
    public void UiSettingsComeFromContentAndSurviveInstancing()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("pebblix-ui-content");
        // Saved before the try block, so the finally block can restore it even when an assertion
        // fails.
        var oldRoot = ContentSystem.Root;
        try
        {
            ContentSystem.Root = dir.FullName;
            File.WriteAllText(Path.Combine(dir.FullName, "Panel.json"), """
            {
              "name": "Panel",
              "components": [
                { "type": "Canvas", "ReferenceResolution": [1080, 1920] },
                { "type": "CanvasGroup", "Alpha": 0.5, "BlocksRaycasts": false }
              ],
              "children": [
                { "name": "Label", "components": [
                  { "type": "UIRect", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "SizeDelta": [400, 80], "AnchoredPosition": [0, -60] },
                  { "type": "Text", "Value": "WELL DONE", "FontSize": 64, "Color": "#FFCC00" }
                ] },
                { "name": "Icon", "components": [
                  { "type": "UIRect", "SizeDelta": [100, 100] },
                  { "type": "Image", "Sprite": "ui/heart", "FillAmount": 0.25, "CornerRadius": 12, "RaycastTarget": false }
                ] }
              ]
            }
            """);
            // Load takes the name without ".json". The assertions look only at the copy, so a
            // setting lost in either reading or instancing shows up as a wrong value.
            var clone = Templates.Instantiate(Templates.Load("Panel"));

            Assert.Equal(0.5f, clone.GetComponent<CanvasGroup>().Alpha);
            Assert.False(clone.GetComponent<CanvasGroup>().BlocksRaycasts);
            var label = clone.Transform.Find("Label").SceneObject;
            var text = label.GetComponent<Text>();
            Assert.Equal("WELL DONE", text.Value);
            Assert.Equal(64f, text.FontSize);
            // The hex string in the file must give the same colour as parsing it in code, just as
            // arrays such as [400, 80] become vectors.
            Assert.Equal(Color.FromHex("#FFCC00"), text.Color);
            var rect = label.GetComponent<UIRect>();
            Assert.Equal(new Vector2(400, 80), rect.SizeDelta);
            Assert.Equal(new Vector2(0, -60), rect.AnchoredPosition);
            Assert.Equal(new Vector2(0.5f, 1), rect.AnchorMin);
            var image = clone.Transform.Find("Icon").SceneObject.GetComponent<Image>();
            Assert.Equal("ui/heart", image.Sprite);
            Assert.Equal(0.25f, image.FillAmount);
            Assert.Equal(12f, image.CornerRadius);
            Assert.False(image.RaycastTarget);
        }
        finally
        {
            // Root is restored before the folder is deleted, so it never names a missing folder.
            ContentSystem.Root = oldRoot;
            dir.Delete(true);
        }
    }
}
