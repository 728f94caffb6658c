namespace QalVindr.Tests.catalogue;

/// <summary>Small catalogue documents written by hand, as a publisher would.</summary>
public static class TestCatalogue
{
    /// <summary>
    /// Two categories. Question "12" (Álgebra) sits in category "1"/discipline "mat" although the document
    /// claims category "9"; question "7" appears twice (the second copy is unreachable); question "30" has a
    /// grouped-links block; question "31" a single link; question "32" only a picture, a "Text" block and a
    /// plain-"itens" group; question "33" neither title nor components.
    /// </summary>
    public const string Document = """
        {"categories":[
          {"id":"1","name":"Year 1","unknownKey":true,"disciplines":[
            {"id":"mat","name":"Mathematics","questions":[
              {"id":"12","discipline":"Maths","book":"Algebra Book","title":"Álgebra","page":"42","categoryId":"9","disciplineId":"zzz",
               "components":[{"id":"c1","order":"1","type":"text","textProprieties":{"text":"Solve <b>x² = 4</b>","align":"left"}}]},
              {"id":"7","discipline":"Maths","book":"B","title":"First seven","page":"1","components":[]}
            ]}
          ]},
          {"id":"2","name":"Year 2","disciplines":[
            {"id":"fis","name":"Physics","questions":[
              {"id":"7","discipline":"Physics","book":"B","title":"Second seven","page":"2","components":[]},
              {"id":"30","discipline":"Physics","book":"B","title":"Waves","page":"3","components":[
                {"id":"m","type":"multipleExternalLinks","multipleExternalLinksProprieties":{"title":"More","subtitle":"","groupItens":[
                  {"title":"Watch","ïtens":[{"url":"https://example.org/v1","title":"Lesson one","subtitle":"Video lesson","icon":"video"}]}]}}]},
              {"id":"31","discipline":"Physics","book":"B","title":"Optics","page":"4","components":[
                {"id":"l","type":"externalLink","externalLinkProprieties":{"url":"https://example.org/videoclip","title":"Read about lenses in Ghana","subtitle":"by the class","icon":"link"}}]},
              {"id":"32","discipline":"Physics","book":"B","title":"Heat","page":"5","components":[
                {"id":"i","type":"image","imageProprieties":{"url":"https://example.org/thermometer.png","align":"left","scaleX":0.5}},
                {"id":"t","type":"Text","textProprieties":{"text":"calorimetry"}},
                {"id":"g","type":"multipleExternalLinks","multipleExternalLinksProprieties":{"title":"Links","groupItens":[
                  {"title":"Old","itens":[{"url":"u","title":"entropy","subtitle":"","icon":"link"}]}]}}]},
              {"id":"33","discipline":"Physics","book":"B","page":"6"}
            ]}
          ]}
        ]}
        """;
}
