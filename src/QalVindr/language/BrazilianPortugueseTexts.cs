/*
 * Supplies the strings that Texts looks up while Brazilian Portuguese is the language in use.
 * Texts.Get reads this table first, then the English one, and gives the key's own name when
 * neither has the key, so an entry left out here appears on screen in English instead of failing.
 * Entries with {0} or {1} are meant for Texts.Format, which fills in the values. Nothing here
 * reacts to a change of language: Texts.Use raises Texts.Version, and each LocalText then fetches
 * the new string for its label.
 */
namespace QalVindr.language;

/// <summary>The app's own texts in Brazilian Portuguese.</summary>
public static class BrazilianPortugueseTexts
{
    public static readonly IReadOnlyDictionary<TextKey, string> Table = new Dictionary<TextKey, string>
    {
        // ---- Shared ----
        [TextKey.Close] = "Fechar",
        [TextKey.MyQuestions] = "Minhas questões",
        [TextKey.Scan] = "Escanear",
        [TextKey.Help] = "Ajuda",
        [TextKey.LinkNotOpened] = "Não foi possível abrir este link: {0}",

        // ---- Loading ----
        [TextKey.LoadingQuestions] = "Carregando as questões dos seus livros…",
        [TextKey.LoadFailedHeading] = "Não foi possível carregar as questões",
        [TextKey.LoadFailedHint] = "Verifique sua conexão com a internet, feche o app (Esc) e abra-o de novo.",
        [TextKey.LoadFailedHintDocument] = "O arquivo no servidor precisa ser corrigido: avise a editora do livro. Esc fecha o app; abra-o de novo mais tarde.",
        [TextKey.LoadFailedHintAddress] = "Verifique o endereço dado com --catalogue-url. Esc fecha o app.",
        [TextKey.LoadFailedNotice] = "Não foi possível carregar as questões. {0}",
        [TextKey.ReasonDamagedAt] = "O arquivo de questões está danificado (linha {0}, coluna {1}).",
        [TextKey.ReasonDamaged] = "O arquivo de questões está danificado.",
        [TextKey.ReasonEmpty] = "O arquivo de questões está vazio.",
        [TextKey.ReasonNotText] = "O arquivo de questões não é um arquivo de texto.",
        [TextKey.ReasonUnreachable] = "Não foi possível acessar o servidor das questões.",
        [TextKey.ReasonServerAnswer] = "O servidor não enviou o arquivo de questões ({0}).",
        [TextKey.ReasonTooLarge] = "O arquivo de questões é maior do que o app aceita.",
        [TextKey.ReasonBadAddress] = "O endereço das questões não é um endereço da web.",
        [TextKey.ReasonNotDownloaded] = "Não foi possível baixar o arquivo de questões.",

        // ---- Exit confirmation ----
        [TextKey.ConfirmQuestion] = "Deseja fechar o QalVindr?",
        [TextKey.Quit] = "Sair",
        [TextKey.ConfirmStay] = "Ficar",
        [TextKey.ConfirmClose] = "Fechar o app",

        // ---- Scan ----
        [TextKey.ScanWaiting] = "Aguardando uma imagem",
        [TextKey.ScanHoldCode] = "Mostre um código impresso para a câmera",
        [TextKey.ScanNoCamera] = "Nenhuma câmera encontrada",
        [TextKey.ScanCameraNotOpened] = "Não foi possível abrir a câmera \"{0}\"",
        [TextKey.ScanClickCode] = "Clique em um código impresso abaixo para mostrá-lo",
        [TextKey.ScanTrayTitle] = "Códigos impressos das questões deste livro",
        [TextKey.ScanTrayFilter] = "Filtrar por título",
        [TextKey.ScanNotOurs] = "Este código não é de um livro QalVindr",
        [TextKey.ScanUnknownQuestion] = "A questão deste código ainda não está nas soluções deste livro",
        [TextKey.ScanStillLoading] = "As questões ainda estão carregando ({0}); tente de novo em instantes.",
        [TextKey.ScanLoadFailed] = "Não foi possível carregar as questões. {0}",
        [TextKey.ScanCameraRefused] = "O acesso à câmera foi negado: arraste a imagem de um código para a janela para escaneá-lo.",

        // ---- Question ----
        [TextKey.Favourite] = "Favorita",
        [TextKey.ShowComplete] = "Ver a solução completa",
        [TextKey.ShowSummary] = "Ver o resumo",
        [TextKey.PageOnly] = "Página {0}",
        [TextKey.BookAndPage] = "{0} · página {1}",
        [TextKey.PictureZoomHint] = "Roda ou Ctrl +/− para ampliar · arraste para mover · Esc fecha",
        [TextKey.PictureUnavailable] = "Imagem indisponível",
        [TextKey.PictureTooMany] = "Esta página tem mais imagens do que é possível mostrar de uma vez.",
        [TextKey.PictureNotOnDevice] = "A imagem não está neste computador.",
        [TextKey.PictureUnreadable] = "Não foi possível ler a imagem neste computador.",
        [TextKey.PictureDamaged] = "A imagem está danificada ou não é uma imagem PNG ou JPEG.",
        [TextKey.PictureTooLarge] = "A imagem é maior do que o app mostra.",
        [TextKey.PictureNotDownloaded] = "Não foi possível baixar a imagem.",
        [TextKey.PictureNoAddress] = "A imagem não tem endereço.",
        [TextKey.PictureNotShown] = "Não foi possível mostrar a imagem.",
        [TextKey.PictureNotSaved] = "Não foi possível salvar a imagem neste computador.",

        // ---- My questions ----
        [TextKey.SearchPlaceholder] = "Buscar nas minhas questões (Ctrl+F)",
        [TextKey.SeeAll] = "Ver todas",
        [TextKey.Favourites] = "Favoritas",
        [TextKey.CategoryNumber] = "Categoria {0}",
        [TextKey.EmptyAll] = "Nenhuma questão ainda. Escaneie o código ao lado de um exercício para adicioná-lo aqui.",
        [TextKey.EmptyFavourites] = "Nenhuma favorita ainda. Abra uma questão e clique na estrela para guardá-la aqui.",
        [TextKey.EmptyCategory] = "Nenhuma questão desta categoria ainda. Escaneie um dos exercícios dela ou clique em Ver todas.",
        [TextKey.NoMatch] = "Nenhuma questão corresponde a \"{0}\".",
        [TextKey.ListStillLoading] = "As questões ainda estão carregando…",
        [TextKey.ListNotSaved] = "Não foi possível salvar a sua lista de questões. {0}",
        [TextKey.SaveFolderInWay] = "Uma pasta chamada {0} está no caminho em {1}.",
        [TextKey.SaveNotWritable] = "Verifique se é possível gravar nesta pasta: {0}",
        [TextKey.SaveDiskFull] = "O disco está cheio: libere algum espaço nele.",

        // ---- Tutorial ----
        [TextKey.TutorialTitle1] = "As soluções do seu livro a um escaneamento",
        [TextKey.TutorialBody1] = "O QalVindr acompanha o seu livro impresso. Cada exercício tem um pequeno código ao lado; o app transforma esse código na solução comentada do exercício.",
        [TextKey.TutorialTitle2] = "Escaneie o código ao lado do exercício",
        [TextKey.TutorialBody2] = "Mostre o código impresso para a câmera, dentro da moldura. Sem câmera? Arraste a imagem do código para a janela.",
        [TextKey.TutorialTitle3] = "Leia a solução",
        [TextKey.TutorialBody3] = "Comece pelo resumo ou passe para a solução completa. Imagens, vídeos e links para mais materiais fazem parte da página.",
        [TextKey.TutorialTitle4] = "Minhas questões, favoritas e busca",
        [TextKey.TutorialBody4] = "Toda questão que você abre fica em Minhas questões, agrupada por disciplina. Marque com estrela as que vai rever e busque-as pelo texto.",
        [TextKey.TutorialArtChapter] = "Capítulo 4",
        [TextKey.TutorialArtExercise] = "Exercício 4.2",
        [TextKey.TutorialArtExercise2] = "Exercício 4.7",
        [TextKey.TutorialArtExercise3] = "Exercício 5.1",
        [TextKey.TutorialArtCaption1] = "Exercício impresso, solução comentada",
        [TextKey.TutorialArtCaption2] = "Mostre o código para a câmera",
        [TextKey.TutorialArtCaption3] = "Do resumo à solução completa",
        [TextKey.TutorialArtCaption4] = "Tudo o que você abriu, guardado aqui",
        [TextKey.TutorialArtSearch] = "Buscar nas minhas questões",
        [TextKey.Solution] = "Solução",
        [TextKey.TutorialArtComplete] = "Solução completa",
        [TextKey.TutorialArtAlgebra] = "Álgebra",
        [TextKey.LanguageHeading] = "Idioma",
        [TextKey.LanguageEnglish] = "English",
        [TextKey.LanguagePortuguese] = "Português (Brasil)",
    };
}
