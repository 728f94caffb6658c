/*
 * Tests what the question manager keeps for the user and what it answers about the mounted
 * catalogue. Opening or marking a question, over the bus or by a direct call, can change the list
 * of records and write the user file; lookups read the catalogue alone. Several tests delete the
 * user file after their setup, so that its presence afterwards shows whether the step under test
 * wrote it.
 */
using QalVindr.catalogue;
using QalVindr.shell.bus;

namespace QalVindr.Tests.catalogue;

public sealed class QuestionsDataManagerTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void First_start_then_opening_a_question_writes_exactly_that_record()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);
        Assert.Empty(manager.getLocalUserQuestionDataList().userQuestionList);

        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, "12");

        var bytes = File.ReadAllBytes(app.UserFile);
        // A byte order mark before the brace would show here.
        Assert.Equal((byte)'{', bytes[0]);
        // The whole text is compared, so the order of the fields counts, and fields without a
        // value are written as empty strings, not left out.
        Assert.Equal(
            """{"userQuestionList":[{"id":"12","favorite":false,"categoryId":"1","discipline":"Maths","disciplineName":"","disciplineId":"","book":"Algebra Book","page":"42","title":""}]}""",
            System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Equal("Álgebra", manager.getActiveQuestionData()?.title);
    }

    [Fact]
    public void Opening_the_same_question_twice_keeps_one_record_and_writes_once()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);
        manager.onUserScanQuestion("12");
        manager.onUserScanQuestion("31");
        // From here a file can only come from the second opening of 12.
        File.Delete(app.UserFile);

        manager.onUserScanQuestion("12");

        Assert.False(File.Exists(app.UserFile));
        // 12 keeps its first place; opening it again only makes it the active question.
        Assert.Equal(["12", "31"], manager.getLocalUserQuestionDataList().userQuestionList.Select(r => r.id));
        Assert.Equal("12", manager.getActiveQuestionData()?.id);
    }

    [Fact]
    public void Opening_an_unknown_id_adds_and_writes_nothing_and_clears_the_active_question()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);
        manager.onUserScanQuestion("12");
        File.Delete(app.UserFile);

        manager.onUserScanQuestion("999");

        Assert.False(File.Exists(app.UserFile));
        Assert.Single(manager.getLocalUserQuestionDataList().userQuestionList);
        // The failed lookup leaves no question active, rather than the 12 opened before.
        Assert.Null(manager.getActiveQuestionData());
    }

    [Fact]
    public void Favourite_marks_save_even_when_unchanged_and_unknown_ids_are_ignored()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);
        manager.onUserScanQuestion("12");
        File.Delete(app.UserFile);

        // 31 is in the catalogue but was never opened, so it has no record to mark and nothing is
        // saved.
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, "31");
        Assert.False(File.Exists(app.UserFile));

        // 12 is not a favourite yet, so this changes nothing and still writes the file.
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_UNFAVORITE_QUESTION, "12");
        Assert.True(File.Exists(app.UserFile));

        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, "12");
        Assert.True(manager.getActiveLocalUserQuestionById("12")!.favorite);
        Assert.Contains("\"favorite\":true", File.ReadAllText(app.UserFile));
    }

    [Fact]
    public void Duplicate_stored_records_are_kept_in_order_and_the_first_is_the_one_reached()
    {
        // Written before the manager is made, since ManagerWith already reads it.
        File.WriteAllText(app.UserFile,
            """{"userQuestionList":[{"id":"12","title":"first"},{"id":"31"},{"id":"12","title":"second"}]}""");
        var manager = app.ManagerWith(TestCatalogue.Document);

        manager.onUserFavoriteQuestion("12");

        var records = manager.getLocalUserQuestionDataList().userQuestionList;
        Assert.Equal(["first", "", "second"], records.Select(r => r.title));
        Assert.Same(records[0], manager.getActiveLocalUserQuestionById("12"));
        // Only the first 12 is marked; its twin keeps its own flag.
        Assert.Equal([true, false, false], records.Select(r => r.favorite));
        var saved = File.ReadAllText(app.UserFile);
        // Splitting on the key gives one piece more than there are records, hence the 1 taken off;
        // the duplicate was saved too.
        Assert.Equal(3, saved.Split("\"id\":").Length - 1);
    }

    [Fact]
    public void Loading_fills_category_and_discipline_ids_over_the_documents_values()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);

        var question = manager.getQuestionDataById("12")!;

        // Both ids are taken from the category and discipline that hold the question, whatever the
        // question itself says.
        Assert.Equal(("1", "mat"), (question.categoryId, question.disciplineId));
        Assert.Equal("2", manager.getQuestionDataById("30")!.categoryId);
    }

    [Fact]
    public void Lookups_take_the_first_match_in_document_order_and_find_nothing_without_a_catalogue()
    {
        var manager = app.Manager;
        Assert.Null(manager.getQuestionDataById("12"));
        Assert.Null(manager.getDisciplineDataById("mat"));
        Assert.Null(manager.getCategories());

        // The same manager answers once a document is mounted, so the nulls above came from the
        // missing catalogue.
        Assert.True(manager.tryMountJSon(TestCatalogue.Document, out _));

        Assert.Equal("First seven", manager.getQuestionDataById("7")!.title);
        Assert.Equal("Physics", manager.getDisciplineDataById("fis")!.name);
        // Ids are compared as they stand; a leading space is not trimmed.
        Assert.Null(manager.getQuestionDataById(" 7"));
    }

    [Fact]
    public void Show_all_opens_every_question_once_and_leaves_the_last_active()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);

        manager.showAllQuestionsLoaded();

        // Document order, with one record for each id.
        Assert.Equal(["12", "7", "30", "31", "32", "33"], manager.getLocalUserQuestionDataList().userQuestionList.Select(r => r.id));
        Assert.Equal("33", manager.getActiveQuestionData()?.id);
    }

    [Fact]
    public void An_unreadable_user_file_is_moved_aside_and_the_list_starts_empty()
    {
        File.WriteAllText(app.UserFile, "{\"userQuestionList\":[{\"id\":");
        var manager = app.Manager;

        manager.readyQuestionsSavedByTheUser();

        Assert.Empty(manager.getLocalUserQuestionDataList().userQuestionList);
        Assert.False(File.Exists(app.UserFile));
        // Moved and not deleted: the broken text can still be read from the one file set aside.
        var aside = Assert.Single(Directory.GetFiles(app.DataDir, "userQuestions.json.bad-*"));
        Assert.Equal("{\"userQuestionList\":[{\"id\":", File.ReadAllText(aside));
    }

    [Fact]
    public void A_destroyed_manager_no_longer_answers_the_bus()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);
        manager.Owner.Destroy();

        // With a live manager this message writes the user file, as the first test shows.
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, "12");

        Assert.False(File.Exists(app.UserFile));
    }
    [Fact]
    public void A_mounted_block_keeps_only_the_properties_of_its_own_kind()
    {
        // Each block carries the properties of its own kind and, with the other kind's, something
        // to drop.
        var json = "{\"categories\":[{\"id\":\"1\",\"name\":\"C\",\"disciplines\":[{\"id\":\"d\",\"name\":\"D\",\"questions\":[{\"id\":\"q\",\"title\":\"T\",\"components\":["
            + "{\"id\":\"a\",\"type\":\"text\",\"textProprieties\":{\"text\":\"kept\"},\"imageProprieties\":{\"url\":\"https://example.org/dropped.png\"}},"
            + "{\"id\":\"b\",\"type\":\"image\",\"imageProprieties\":{\"url\":\"https://example.org/kept.png\"},\"textProprieties\":{\"text\":\"dropped\"}}]}]}]}]}";
        var manager = app.ManagerWith(json);

        var blocks = manager.getQuestionDataById("q")!.components;

        Assert.Equal("kept", blocks[0].textProprieties.text);
        Assert.Equal("", blocks[0].imageProprieties.url);
        Assert.Equal("https://example.org/kept.png", blocks[1].imageProprieties.url);
        Assert.Equal("", blocks[1].textProprieties.text);
        // Neither block is of this kind, and both hold the one shared object: a change made
        // through one block would show in the other.
        Assert.Same(blocks[0].seeMoreProprieties, blocks[1].seeMoreProprieties);
    }
}
